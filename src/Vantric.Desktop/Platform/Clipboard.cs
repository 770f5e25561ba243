namespace Vantric.Desktop.Platform;

/// <summary>The system clipboard's text: what sharing copies and what a paste reads.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the clipboard could not take it.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text, or null when it holds none or cannot be read.</summary>
    string? GetText();
}

/// <summary>
/// The clipboard of the window's own SDL (the one MonoGame opened the window with): it needs no
/// outside program. Without an open SDL video subsystem (no window yet, a headless run) both
/// calls answer as a clipboard that failed.
/// </summary>
public sealed class SdlClipboard : IClipboard
{
    public static readonly SdlClipboard Instance = new();

    private SdlClipboard() { }

    public bool SetText(string text) => Sdl.SetClipboardText(text);

    public string? GetText() => Sdl.GetClipboardText();
}
