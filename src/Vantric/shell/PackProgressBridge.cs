using Vantric.Content;
using Vantric.Model;

namespace Vantric.Shell;

/// <summary>
/// The pack manager's navigation and progress state and the daily pack's streak and date, as the
/// root object reads them. Progress per pack and the daily puzzle are not built yet, so there is
/// no current pack or level, nothing is completed and no streak exists. When the pack manager and
/// the daily pack gain these members, theirs take precedence; delete this file in the same change,
/// so that a member whose signature differs cannot leave a call bound here unnoticed.
/// </summary>
public static class PackProgressBridge
{
    extension(PackManager packs)
    {
        /// <summary>The pack being played or browsed; none before progress exists.</summary>
        public Pack? CurrentPack => null;

        /// <summary>The level being played; none before progress exists.</summary>
        public Level? CurrentLevel => null;

        /// <summary>Completed levels over all packs; none before progress exists.</summary>
        public int TotalCompletedLevels => 0;
    }

    extension(DailyPack daily)
    {
        /// <summary>The best daily streak ever computed; none before the daily puzzle exists.</summary>
        public int BestStreak => 0;

        /// <summary>Moves the daily puzzle to <paramref name="now"/>'s day when allowed; reports whether it changed (never, yet).</summary>
        public bool UpdateDate(DateTime now, bool softUpdate) => false;
    }
}
