using Vantric.Content;

namespace Vantric.Shell;

/// <summary>
/// The daily pack's date rule, as the root object calls it. The daily puzzle's dates are not built
/// yet, so the date never moves. When the daily pack gains this member, delete this file in the
/// same change, so that a member whose signature differs cannot leave a call bound here unnoticed.
/// </summary>
public static class PackProgressBridge
{
    extension(DailyPack daily)
    {
        /// <summary>Moves the daily puzzle to <paramref name="now"/>'s day when allowed; reports whether it changed (never, yet).</summary>
        public bool UpdateDate(DateTime now, bool softUpdate) => false;
    }
}
