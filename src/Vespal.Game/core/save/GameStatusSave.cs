using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// The progress of one play-through; every save slot holds it.
/// Layout: int32 version 0, then the indented JSON of <see cref="Param"/> as a string.
/// </summary>
public sealed partial class GameStatusSave : ISaveBlock
{
    public const int VERSION = 0;
    public const string Key = "GameStatusSave";

    /// <summary>The seven scenario parameters mirrored between the status and the scenario engine, in sync order.</summary>
    static readonly SyncedParameter[] SyncedParameters =
    [
        new("Clean", "error sync clean", p => p.Clean, (p, v) => p.Clean = v),
        new("Service", "error sync service", p => p.Service, (p, v) => p.Service = v),
        new("Quality", "error sync quality", p => p.Quality, (p, v) => p.Quality = v),
        new("Facility", "error sync facility", p => p.Facility, (p, v) => p.Facility = v),
        new("Cooking", "error sync cooking", p => p.Cooking, (p, v) => p.Cooking = v),
        new("ActionPoint", "error sync action point", p => p.ActionPoint, (p, v) => p.ActionPoint = v),
        new("Stain", "error sync stain", p => p.Stain, (p, v) => p.Stain = v),
    ];

    public string SaveKey => Key;

    /// <summary>
    /// The current progress. <see cref="ResetParam"/> and a read replace the object, so read it
    /// through this property each time instead of keeping it.
    /// </summary>
    public Param GameStatusParam { get; private set; } = new();

    /// <summary>A new progress object at the start values; the old one no longer follows the status.</summary>
    public void ResetParam() => GameStatusParam = new Param();

    public void OnWrite(BinaryWriter writer)
    {
        writer.Write(VERSION);
        SaveJson.WriteTo(writer, GameStatusParam);
    }

    /// <summary>Replaces the progress with the stored one; an unknown version is logged and read anyway.</summary>
    public void OnRead(BinaryReader reader)
    {
        var (version, param) = Parse(reader, quiet: false);
        if (version != VERSION) Log.Error($"{Key}: {EngineTexts.UnsupportedVersion(version)}");
        GameStatusParam = param;
    }

    /// <summary>
    /// Reads the block's version and progress without applying them; throws on damage and on an
    /// enumeration value outside its set. <paramref name="quiet"/> leaves out the warning of resized counters.
    /// </summary>
    internal static (int Version, Param Param) Parse(BinaryReader reader, bool quiet)
    {
        var version = reader.ReadInt32();
        var param = SaveJson.Read<Param>(reader.ReadCheckedString()) ?? new Param();
        param.FillMissing(quiet);
        param.CheckEnums();
        return (version, param);
    }

    /// <summary>
    /// Copies the seven parameters into the scenario engine. A parameter the scenario data does not
    /// declare as an integer is refused: that is logged and the others are still copied.
    /// </summary>
    public void SyncToAdvEngin(ParameterTable parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        foreach (var synced in SyncedParameters)
            if (!parameters.TrySetInt(synced.Name, synced.Get(GameStatusParam))) Log.Error(synced.Error);
    }

    /// <summary>
    /// Copies the seven parameters back from the scenario engine. Without a table nothing happens;
    /// a parameter the table lacks (or holds as another type) leaves its field as it is.
    /// </summary>
    public void SyncToGameStatus(ParameterTable? parameters)
    {
        if (parameters is null) return;
        foreach (var synced in SyncedParameters)
            if (parameters.TryGetInt(synced.Name, out var value)) synced.Set(GameStatusParam, value);
    }

    sealed record SyncedParameter(string Name, string Error, Func<Param, int> Get, Action<Param, int> Set);
}
