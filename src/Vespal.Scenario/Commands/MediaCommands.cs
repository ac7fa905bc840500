namespace Vespal.Scenario;

/// <summary>Music: play a file (looping, replacing what plays) or stop, with a fade in seconds.</summary>
internal sealed class BgmCommand(ScriptRow row, string? file, float fade) : ScenarioCommand(row)
{
    public string? File { get; } = file;
    public float Fade { get; } = fade;

    public override void DoCommand(ScenarioEngine engine)
    {
        if (File is null) engine.StopScenarioBgm(Fade);
        else engine.PlayScenarioBgm(File, Fade);
    }
}

/// <summary>Ambience: play a looping file, or stop, with a fade in seconds.</summary>
internal sealed class AmbienceCommand(ScriptRow row, string? file, float fade) : ScenarioCommand(row)
{
    public string? File { get; } = file;
    public float Fade { get; } = fade;

    public override void DoCommand(ScenarioEngine engine)
    {
        if (File is null) engine.StopScenarioAmbience(Fade);
        else engine.PlayScenarioAmbience(File, Fade);
    }
}

/// <summary>A sound effect, added to what plays; or stop every sound effect.</summary>
internal sealed class SeCommand(ScriptRow row, string? file) : ScenarioCommand(row)
{
    public string? File { get; } = file;

    public override void DoCommand(ScenarioEngine engine)
    {
        if (File is null) engine.StopScenarioSe();
        else engine.PlayScenarioSe(File);
    }
}

/// <summary>The background picture: show a file (cross-fading from the one shown) or clear it.</summary>
internal sealed class BgCommand(ScriptRow row, string? file, float fade) : ScenarioCommand(row)
{
    public string? File { get; } = file;
    public float Fade { get; } = fade;

    public override void DoCommand(ScenarioEngine engine)
    {
        if (File is null) engine.GraphicManager.ClearBackground(Fade);
        else engine.GraphicManager.ShowBackground(File, Fade);
    }
}

/// <summary>A character picture: show (or change) it at a position, or hide it.</summary>
internal sealed class CharaCommand(ScriptRow row, string id, string? file, CharacterPosition position, float fade) : ScenarioCommand(row)
{
    public string Id { get; } = id;
    public string? File { get; } = file;
    public CharacterPosition Position { get; } = position;
    public float Fade { get; } = fade;

    public override void DoCommand(ScenarioEngine engine)
    {
        if (File is null) engine.GraphicManager.HideCharacter(Id, Fade);
        else engine.GraphicManager.ShowCharacter(Id, File, Position, Fade);
    }
}
