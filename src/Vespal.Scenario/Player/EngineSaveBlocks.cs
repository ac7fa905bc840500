using Vespal.Engine;

namespace Vespal.Scenario;

// The engine's blocks in a save slot: position, game-scope parameters, pictures, sound.
public sealed partial class ScenarioEngine
{
    readonly PositionBlock positionBlock;
    readonly SoundStateBlock soundStateBlock;
    (string Label, int Page, ScriptText? Caption)? restoredPosition;
    (string Bgm, string Ambience)? restoredSound;

    /// <summary>The engine's save blocks, in the order they are written.</summary>
    public IEnumerable<ISaveBlock> SaveBlocks
    {
        get
        {
            // Asked at every save point: the list is made again only when a block was replaced.
            var parameters = Parameters.GameScopeBlock;
            var graphics = GraphicManager.SaveBlock;
            if (saveBlocks is null || !ReferenceEquals(saveBlocks[1], parameters) || !ReferenceEquals(saveBlocks[2], graphics))
                saveBlocks = new([positionBlock, parameters, graphics, soundStateBlock]);
            return saveBlocks;
        }
    }

    System.Collections.ObjectModel.ReadOnlyCollection<ISaveBlock>? saveBlocks;

    /// <summary>
    /// Where the story is: int32 version 1; string label; int32 page; bool caption set; when set, the
    /// caption's Japanese, Chinese and ChineseTraditional strings.
    /// </summary>
    sealed class PositionBlock(ScenarioEngine engine) : ISaveBlock
    {
        const int Version = 1;
        public const string Key = "ScenarioPosition";

        public string SaveKey => Key;

        public void OnWrite(BinaryWriter writer)
        {
            writer.Write(Version);
            writer.Write(engine.Page.Label);
            writer.Write(engine.Page.PageIndex);
            var caption = engine.ScenarioPlayer.Caption;
            writer.Write(caption is not null);
            if (caption is null) return;
            writer.Write(caption.Japanese);
            writer.Write(caption.Chinese);
            writer.Write(caption.ChineseTraditional);
        }

        public void OnRead(BinaryReader reader)
        {
            var version = reader.ReadInt32();
            if (version != Version)
            {
                Log.Error($"{Key}: {EngineTexts.UnsupportedVersion(version)}");
                return;
            }
            var label = reader.ReadCheckedString();
            var page = reader.ReadInt32();
            ScriptText? caption = null;
            if (reader.ReadBoolean())
            {
                var japanese = reader.ReadCheckedString();
                caption = new ScriptText(japanese, reader.ReadCheckedString(), reader.ReadCheckedString());
            }
            if (label.Length == 0) return;
            engine.restoredPosition = (label, Math.Max(0, page), caption);
        }
    }

    /// <summary>The scenario's looping sounds: int32 version 1; string music file; string ambience file ("" for none).</summary>
    sealed class SoundStateBlock(ScenarioEngine engine) : ISaveBlock
    {
        const int Version = 1;
        public const string Key = "ScenarioSound";

        public string SaveKey => Key;

        public void OnWrite(BinaryWriter writer)
        {
            writer.Write(Version);
            writer.Write(engine.ScenarioBgmFile ?? "");
            writer.Write(engine.ScenarioAmbienceFile ?? "");
        }

        public void OnRead(BinaryReader reader)
        {
            var version = reader.ReadInt32();
            if (version != Version)
            {
                Log.Error($"{Key}: {EngineTexts.UnsupportedVersion(version)}");
                return;
            }
            var bgm = reader.ReadCheckedString();
            var ambience = reader.ReadCheckedString();
            engine.restoredSound = (Checked(bgm), Checked(ambience));
        }

        static string Checked(string file)
        {
            if (file.Length == 0 || AssetPaths.IsSafeRelative(file)) return file;
            Log.Error($"{Key}: \"{file}\" is no file name; it is left out.");
            return "";
        }
    }
}
