using Vantric.Content;
using Vantric.Model;
using Vantric.Platform;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;

/// <summary>
/// Opens one level straight away (the <c>--play</c> and <c>--play-file</c> options): starts the
/// game root, finds the level and shows it on a <see cref="PlayPage"/>.
/// </summary>
public static class PlayLauncher
{
    /// <summary>Largest level file read by <c>--play-file</c>; a level line is a few hundred characters.</summary>
    public const long MAX_LEVEL_FILE_BYTES = 4 * 1024 * 1024;

    /// <summary>Registers the play field's templates (pieces, cells, board, play area) once per engine.</summary>
    public static void RegisterTemplates(Engine engine)
    {
        CellTemplates.Register(engine.Templates);
        BoardTemplates.Register(engine.Templates);
        if (!engine.Templates.Contains(PlayTemplates.PLAY_AREA)) PlayTemplates.Register(engine.Templates);
    }

    /// <summary>Starts the game in <paramref name="engine"/> and opens the requested level on its own page.</summary>
    /// <exception cref="ArgumentException">The pack, the file or the level does not exist; the message says which.</exception>
    public static PlayPage Start(Engine engine, PlayRequest request, GameBootstrap.Options? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(request);
        RegisterTemplates(engine);
        var game = GameBootstrap.Start(engine, options);
        return Open(game, request);
    }

    /// <summary>Opens the requested level on a new page of a running game.</summary>
    public static PlayPage Open(Game game, PlayRequest request)
    {
        var (level, pack) = FindLevel(game.PackManager, request);
        var page = new Node("PlayPage").AddComponent<PlayPage>();
        if (game.PageManager != null) game.PageManager.PushPage(page);
        game.UpdateColorTheme(false);
        page.Open(level, pack);
        return page;
    }

    /// <summary>The level a request names, with its pack (none for a file).</summary>
    public static (Level Level, Pack? Pack) FindLevel(PackManager packs, PlayRequest request)
    {
        if (request.FilePath != null) return (ReadLevelFile(request.FilePath, request.Index), null);

        Pack? pack = packs.GetPackByID(request.PackId);
        if (pack == null && packs.DailyPack is { } daily && daily.ResourceID == request.PackId) pack = daily;
        if (pack == null) throw new ArgumentException($"No pack \"{request.PackId}\". The packs are: {string.Join(", ", packs.Packs.Select(p => p.ResourceID))}");
        pack.LoadLevels();
        var levels = pack.Levels!;
        var level = levels.FirstOrDefault(l => l.Index == request.Index)
            ?? throw new ArgumentException($"The pack \"{request.PackId}\" has no level {request.Index}; its levels are numbered 0 to {levels[^1].Index}.");
        return (level, pack);
    }

    /// <summary>
    /// Reads level line <paramref name="index"/> of a level file, counted from 0 as a pack counts its
    /// lines (empty lines take no number). The
    /// file is outside input: only its size is trusted to be small, and the line is parsed by the
    /// level reader like any pack line.
    /// </summary>
    public static Level ReadLevelFile(string path, int index)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new ArgumentException($"No level file \"{path}\".");
        if (info.Length > MAX_LEVEL_FILE_BYTES) throw new ArgumentException($"The level file \"{path}\" is larger than {MAX_LEVEL_FILE_BYTES} bytes.");
        var lines = File.ReadAllText(path).Split(Level.NEWLINE_DELIMITERS, StringSplitOptions.RemoveEmptyEntries);
        if (index < 0 || index >= lines.Length || string.IsNullOrWhiteSpace(lines[index]))
            throw new ArgumentException($"The level file \"{path}\" has no level line {index}.");
        return new Level(index, lines[index], 0);
    }
}
