namespace Vantric.View;

using Vantric.Engine;

/// <summary>
/// The one place the game reads the device's safe area from, so that a desktop window, a phone
/// with a notch and a test all answer through the same door.
/// </summary>
public static class SafeAreaWrapper
{
    /// <summary>
    /// The part of the screen free of notches and rounded corners, in screen pixels (x, y, width,
    /// height; y measured from the bottom of the screen). On a desktop it is the whole window.
    /// </summary>
    public static Rect SafeArea
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine is current: the safe area comes from its screen.");
            return engine.Screen.SafeArea;
        }
    }
}
