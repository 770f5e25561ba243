namespace Vantric.Engine;

// The interface event system: pointer routing to buttons and scroll views, "is the pointer over
// the interface". Made on first use, so it needs no start-up hook.
public sealed partial class Engine
{
    private UI.EventSystem? _ui;

    /// <summary>The interface event system of this engine.</summary>
    public UI.EventSystem UI => _ui ??= new UI.EventSystem();

    private UI.KeyboardNavigator? _keyboard;

    /// <summary>Keyboard focus and presses of the interface (Tab, arrows, Enter, Space).</summary>
    public UI.KeyboardNavigator Keyboard => _keyboard ??= new UI.KeyboardNavigator(this);
}
