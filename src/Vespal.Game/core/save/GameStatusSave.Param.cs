using Vespal.Engine;

namespace Vespal.Game;

public sealed partial class GameStatusSave
{
    /// <summary>
    /// The progress of a play-through. The JSON members are these properties, in this order, with
    /// these names; a member that is missing or null in a file takes its start value.
    /// </summary>
    public sealed class Param
    {
        /// <summary>The length of each per-chapter counter: Chapter1 to Chapter5.</summary>
        public const int ChapterCount = 5;

        public GameMode CurrentGameMode { get; set; } = GameMode.Adv;

        /// <summary>The day number shown, from the schedule.</summary>
        public int Day { get; set; }

        public int DayRemaining { get; set; }

        /// <summary>The current day of the schedule.</summary>
        public string DayId { get; set; } = "";

        public ScenarioTimeType TimeType { get; set; } = ScenarioTimeType.Morning;
        public ScenarioChapter Chapter { get; set; } = ScenarioChapter.Initialize;

        public int Clean { get; set; } = 10;
        public int Service { get; set; } = 10;
        public int Quality { get; set; } = 10;
        public int Facility { get; set; } = 10;
        public int Cooking { get; set; } = 10;
        public int ActionPoint { get; set; } = 3;
        public int Stain { get; set; }

        /// <summary>The next event of the Cleaning action.</summary>
        public int CleaningStep { get; set; }

        /// <summary>Cleaning actions counted per chapter.</summary>
        public int[] ChapterCleaningCount { get; set; } = new int[ChapterCount];

        public int CleaningCount { get; set; }
        public int YumoriStep { get; set; }
        public int[] ChapterYumoriCount { get; set; } = new int[ChapterCount];
        public int YumoriCount { get; set; }
        public int CookingStep { get; set; }
        public int[] ChapterCookingCount { get; set; } = new int[ChapterCount];
        public int CookingCount { get; set; }
        public int ServiceStep { get; set; }
        public int[] ChapterServiceCount { get; set; } = new int[ChapterCount];
        public int ServiceCount { get; set; }
        public int RefreshStep { get; set; }
        public int[] ChapterRefreshCount { get; set; } = new int[ChapterCount];
        public int RefreshCount { get; set; }

        /// <summary>Scene labels still to play; the first is the one playing.</summary>
        public List<string> ScenarioLabels { get; set; } = [];

        /// <summary>A Refresh action is pending for the next refill.</summary>
        public bool ActionRefresh { get; set; }

        public bool IsRefreshBonus { get; set; }
        public bool IsMaxActionBonus { get; set; }

        /// <summary>
        /// Puts start values where a file held null, so no reader ever meets a null list or text, and
        /// brings every per-chapter counter to <see cref="ChapterCount"/> (padded with 0 or cut); the
        /// counters that had another length are named in one warning unless <paramref name="quiet"/>.
        /// </summary>
        internal void FillMissing(bool quiet = false)
        {
            DayId ??= "";
            ScenarioLabels ??= [];
            ScenarioLabels.RemoveAll(label => label is null);
            List<string>? resized = null;
            ChapterCleaningCount = Fit(ChapterCleaningCount, nameof(ChapterCleaningCount), ref resized);
            ChapterYumoriCount = Fit(ChapterYumoriCount, nameof(ChapterYumoriCount), ref resized);
            ChapterCookingCount = Fit(ChapterCookingCount, nameof(ChapterCookingCount), ref resized);
            ChapterServiceCount = Fit(ChapterServiceCount, nameof(ChapterServiceCount), ref resized);
            ChapterRefreshCount = Fit(ChapterRefreshCount, nameof(ChapterRefreshCount), ref resized);
            if (resized is not null && !quiet)
                Log.Warning($"{Key}: {string.Join(", ", resized)} did not hold {ChapterCount} counters; each was padded with 0 or cut to {ChapterCount}.");
        }

        static int[] Fit(int[]? counters, string name, ref List<string>? resized)
        {
            if (counters is null) return new int[ChapterCount];
            if (counters.Length == ChapterCount) return counters;
            (resized ??= []).Add($"{name} ({counters.Length})");
            var fitted = new int[ChapterCount];
            counters.AsSpan(0, Math.Min(counters.Length, ChapterCount)).CopyTo(fitted);
            return fitted;
        }

        /// <summary>Throws <see cref="InvalidDataException"/> naming the first member whose value is outside its enumeration.</summary>
        internal void CheckEnums()
        {
            Check(CurrentGameMode, nameof(CurrentGameMode));
            Check(TimeType, nameof(TimeType));
            Check(Chapter, nameof(Chapter));

            static void Check<TEnum>(TEnum value, string name) where TEnum : struct, Enum
            {
                if (!Enum.IsDefined(value))
                    throw new InvalidDataException($"{Key}: {name} holds {Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)}, which is none of its values");
            }
        }

        /// <summary>Story mode or the simulation phase.</summary>
        public enum GameMode
        {
            Adv = 0,
            Simulation = 1,
        }

        /// <summary>Kept with the data although no field uses it.</summary>
        public enum SimulationTimeZone
        {
            Morning = 0,
            Afternoon = 1,
        }
    }
}
