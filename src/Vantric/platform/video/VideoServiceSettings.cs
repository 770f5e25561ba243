using System.Globalization;

namespace Vantric.Platform.Video;

/// <summary>How the desktop video service behaves, for people checking the game and for tests.</summary>
public enum VideoServiceMode
{
    /// <summary>Videos load and fail as the configured fill and failure rates say.</summary>
    Normal,
    /// <summary>No video ever loads: every request ends without one.</summary>
    None,
    /// <summary>Videos load, but every one fails to play.</summary>
    Fail,
    /// <summary>Videos load and expire a little later, before they are shown.</summary>
    Expire,
}

/// <summary>The desktop video service's configuration (the "LocalVideoService" section of the video configuration file).</summary>
public sealed record VideoServiceSettings
{
    /// <summary>The length of the film when the configuration gives none.</summary>
    public const float DEFAULT_FILM_SECONDS = 15f;

    public VideoServiceMode Mode { get; init; } = VideoServiceMode.Normal;
    /// <summary>Seconds from <c>Initialize</c> to the initialised event.</summary>
    public float InitDelaySeconds { get; init; } = 0.25f;
    /// <summary>Seconds a request takes to load (or fail to load) a video.</summary>
    public float LoadDelaySeconds { get; init; } = 2f;
    /// <summary>The share of requests that bring a video, 0 to 1.</summary>
    public float FillRate { get; init; } = 1f;
    /// <summary>The share of shows that fail to play, 0 to 1.</summary>
    public float PlayFailureRate { get; init; }
    /// <summary>Seconds a loaded video stays valid in the expire mode.</summary>
    public float ExpireSeconds { get; init; } = 4f;
    /// <summary>How long the film plays.</summary>
    public float FilmSeconds { get; init; } = DEFAULT_FILM_SECONDS;

    /// <summary>The option values: normal, none, fail and expire.</summary>
    public static readonly string[] MODE_NAMES = ["normal", "none", "fail", "expire"];

    /// <summary>Reads a mode name of <c>--video</c>; false for anything else.</summary>
    public static bool TryParseMode(string? text, out VideoServiceMode mode)
    {
        mode = VideoServiceMode.Normal;
        int i = Array.IndexOf(MODE_NAMES, text?.ToLowerInvariant());
        if (i < 0) return false;
        mode = (VideoServiceMode)i;
        return true;
    }

    /// <summary>Reads "LOAD,FILM" of <c>--video-timing</c>: the load delay and the film's length in seconds.</summary>
    public static bool TryParseTiming(string? text, out float loadSeconds, out float filmSeconds)
    {
        loadSeconds = filmSeconds = 0f;
        var parts = text?.Split(',');
        return parts is { Length: 2 }
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out loadSeconds)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out filmSeconds)
            && loadSeconds is >= 0f and <= 600f && filmSeconds is >= 1f and <= 600f;
    }
}
