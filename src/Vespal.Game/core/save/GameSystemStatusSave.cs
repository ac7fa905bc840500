using Vespal.Engine;
using Vespal.Scenario;

namespace Vespal.Game;

/// <summary>
/// What the system file keeps about the player outside any play-through: the clear flag, the slot
/// saved last and the two languages.
/// Layout: int32 version 0, then the indented JSON of <see cref="Param"/> as a string.
/// </summary>
public sealed class GameSystemStatusSave : ISaveBlock
{
    public const int VERSION = 0;
    public const string Key = "GameSystemStatusSave";

    public string SaveKey => Key;

    public Param GameStatusParam { get; private set; } = new();

    public void OnWrite(BinaryWriter writer)
    {
        writer.Write(VERSION);
        SaveJson.WriteTo(writer, GameStatusParam);
    }

    /// <summary>Replaces the values with the stored ones; an unknown version is logged and read anyway.</summary>
    public void OnRead(BinaryReader reader)
    {
        var version = reader.ReadInt32();
        if (version != VERSION) Log.Error($"{Key}: {EngineTexts.UnsupportedVersion(version)}");
        var param = SaveJson.Read<Param>(reader.ReadCheckedString()) ?? new Param();
        param.FillMissing();
        GameStatusParam = param;
    }

    /// <summary>The values of the system status; a member missing or null in a file takes its default.</summary>
    public sealed class Param
    {
        /// <summary>Never set by the game; kept for the file.</summary>
        public bool IsClear { get; set; }

        /// <summary>The index of the slot saved last (0 when none).</summary>
        public int LastSaveIndex { get; set; }

        /// <summary>The text language: "Japanese", "Chinese" or "ChineseTraditional".</summary>
        public string Language { get; set; } = LanguageNames.Chinese;

        /// <summary>The voice language: "Japanese" or "Chinese".</summary>
        public string VoiceLanguage { get; set; } = LanguageNames.Japanese;

        internal void FillMissing()
        {
            Language ??= LanguageNames.Chinese;
            VoiceLanguage ??= LanguageNames.Japanese;
            if (LastSaveIndex < 0)
            {
                // No slot has a negative index; the save screen would open on a page that does not exist.
                Log.Warning($"{Key}: LastSaveIndex {LastSaveIndex} is below 0; 0 is used.");
                LastSaveIndex = 0;
            }
        }
    }
}
