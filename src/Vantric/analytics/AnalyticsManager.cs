namespace Vantric.Analytics;

/// <summary>
/// The game's analytics events and user properties. The three back-end services are not wired
/// yet, so every call is accepted and goes nowhere; the root object already calls it at the
/// places where events belong, so the events appear once the back ends exist.
/// </summary>
public sealed class AnalyticsManager
{
    /// <summary>Readies the back ends (start-up, after the save file is read).</summary>
    public void Init() { }

    /// <summary>A session began (start-up and every return after a long absence).</summary>
    public void StartSession() { }

    /// <summary>The root object's review question appeared; begins the timed "ReviewPrompt" event.</summary>
    public void StartReviewPrompt(string entryPoint) { }

    /// <summary>The review question was answered; ends the timed event with reviewed 1 or 0.</summary>
    public void EndReviewPrompt(int reviewed) { }

    /// <summary>Refreshes the user property "Reviewed" from the review settings.</summary>
    public void UpdateReviewedProperty() { }

    /// <summary>The player went to the store to review ("Launch_Review").</summary>
    public void LaunchReview(string entryPoint) { }

    /// <summary>The player opened the maker's other games ("MoreGames").</summary>
    public void MoreGames(string entryPoint) { }

    /// <summary>"PackCompleted" with the pack's id.</summary>
    public void PackCompleted(Vantric.Content.Pack pack) { }

    /// <summary>"BundleCompleted" with the bundle's id.</summary>
    public void BundleCompleted(Vantric.Content.Bundle bundle) { }

    /// <summary>"TutorialCompleted": the intro pack became complete.</summary>
    public void TutorialCompleted() { }

    /// <summary>"RegistrationCompleted": the 50th distinct level was completed.</summary>
    public void RegistrationCompleted() { }

    /// <summary>"HintUsed": the play area spent a hint (the current pack and level, the balance, levels completed).</summary>
    public void HintUsed() { }

    /// <summary>"ResetProgress" with how many resets came before.</summary>
    public void ResetProgress(int resetCount) { }
}
