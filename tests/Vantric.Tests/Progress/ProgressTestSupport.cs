using Vantric.Content;

namespace Vantric.Tests.Progress;

/// <summary>Records what progress reports, in order, so a test can see what a win saved and announced.</summary>
internal sealed class RecordingProgressEvents : IPackProgressEvents
{
    public List<string> Calls { get; } = [];

    public int Saves => Calls.Count(c => c is "WinRecorded" or "LevelOpened");

    public void PackCompleted(Pack pack) => Calls.Add("PackCompleted " + pack.ResourceID);
    public void BundleCompleted(Bundle bundle) => Calls.Add("BundleCompleted " + bundle.Id);
    public void LevelProgressChanged(Pack pack) => Calls.Add("LevelProgressChanged " + pack.ResourceID);
    public void WinRecorded() => Calls.Add("WinRecorded");
    public void LevelOpened() => Calls.Add("LevelOpened");
    public void TutorialCompleted() => Calls.Add("TutorialCompleted");
    public void RegistrationCompleted() => Calls.Add("RegistrationCompleted");
}

internal static class ProgressTesting
{
    /// <summary>A record completing levels 0 … count − 1 of a pack, each in <paramref name="time"/> ms.</summary>
    public static PackProgressData Completed(string resourceId, int count, int time = 1000) =>
        new(resourceId, Enumerable.Range(0, count).Select(i => new LevelSaveData(i, time)).ToList(), -1, Pack.DEFAULT_PREVIEW);
}
