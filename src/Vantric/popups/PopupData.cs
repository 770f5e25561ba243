namespace Vantric.Popups;

/// <summary>How a popup closed: the exit code its caller reads (0 for a background tap, the back key or a plain close).</summary>
public readonly record struct PopupCompleteData(int ExitCode);

/// <summary>A choice a popup reports while it stays open (the hint store's video button).</summary>
public readonly record struct PopupResponseData(int Code);
