using Vantric.Content;
using Vantric.Model;
using Vantric.Pages;
using Vantric.Play;
using Vantric.Platform;
using Vantric.Shell;
using Vantric.View;

namespace Vantric;

using Vantric.Engine;

/// <summary>
/// Opens one level straight away (the <c>--play</c> and <c>--play-file</c> options): starts the
/// game root, makes the level's pack current and goes to the level through the page manager, so
/// that the player gets the real game page (win panel, next level, progress) above the menu.
/// </summary>
public static class PlayLauncher
{
    /// <summary>Largest level file read by <c>--play-file</c>; a level line is a few hundred characters.</summary>
    public const long MAX_LEVEL_FILE_BYTES = 4 * 1024 * 1024;

    /// <summary>Resource id of the pack made from a level file.</summary>
    public const string FILE_PACK_ID = "File";

    /// <summary>Registers the play field's templates (pieces, cells, board, play area) and the game page once per engine.</summary>
    public static void RegisterTemplates(Vantric.Engine.Engine engine)
    {
        CellTemplates.Register(engine.Templates);
        BoardTemplates.Register(engine.Templates);
        if (!engine.Templates.Contains(PlayTemplates.PLAY_AREA)) PlayTemplates.Register(engine.Templates);
        GamePageTemplate.Register(engine.Templates);
    }

    /// <summary>Starts the game in <paramref name="engine"/> and opens the requested level on the game page.</summary>
    /// <exception cref="ArgumentException">The pack, the file or the level does not exist; the message says which.</exception>
    public static GamePage Start(Vantric.Engine.Engine engine, PlayRequest request, GameBootstrap.Options? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(request);
        RegisterTemplates(engine);
        var game = GameBootstrap.Start(engine, options);
        return Open(game, request);
    }

    /// <summary>Makes the requested level current and navigates to it (no pre-level screen); returns the game page.</summary>
    public static GamePage Open(Game game, PlayRequest request)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(request);
        var packs = game.PackManager;
        var pages = game.PageManager ?? throw new InvalidOperationException("The game has no page manager.");
        var pack = request.FilePath != null ? FilePack(game, request.FilePath) : FindPack(packs, request.PackId);
        packs.SetCurrentPack(pack);
        int position = 0;
        if (pack is not DailyPack)
        {
            var levels = pack.Levels!;
            position = -1;
            for (int i = 0; i < levels.Count && position < 0; i++)
                if (levels[i].Index == request.Index) position = i;
            if (position < 0)
            {
                string where = request.FilePath != null ? $"The level file \"{request.FilePath}\" has no level line {request.Index}."
                    : $"The pack \"{pack.ResourceID}\" has no level {request.Index}; its levels are numbered 0 to {levels[^1].Index}.";
                packs.UnsetCurrentPack();
                throw new ArgumentException(where);
            }
        }
        if (request.FilePath != null)
        {
            // Outside input: refused before the play area builds anything (the program checks the
            // file before the window opens; this covers every other caller).
            var area = game.SafePlayArea();
            var problem = LevelFit.Problem(pack.Levels![position], area.Width, area.Height);
            if (problem != null)
            {
                packs.UnsetCurrentPack();
                throw new ArgumentException($"The level file \"{request.FilePath}\", line {request.Index}: the level cannot be played: {problem}.");
            }
        }
        pages.NavigateToLevel(position, false);
        return pages.CurrentPage as GamePage ?? throw new InvalidOperationException("The level did not open on the game page.");
    }

    // A pack id as a person types it: the exact id first, else the one id that differs only in
    // letter case ("intro" is "Intro"). --list-packs prints the ids.
    private static Pack FindPack(PackManager packs, string? packId)
    {
        Pack? pack = packs.GetPackByID(packId);
        if (pack == null && packs.DailyPack is { } daily && daily.ResourceID == packId) pack = daily;
        if (pack == null && packId != null)
        {
            pack = packs.Packs.FirstOrDefault(p => string.Equals(p.ResourceID, packId, StringComparison.OrdinalIgnoreCase));
            if (pack == null && packs.DailyPack is { } d && string.Equals(d.ResourceID, packId, StringComparison.OrdinalIgnoreCase)) pack = d;
        }
        return pack ?? throw new ArgumentException($"No pack \"{packId}\". The packs are: {string.Join(", ", packs.Packs.Select(p => p.ResourceID))} (see --list-packs)");
    }

    /// <summary>
    /// A pack outside the catalogue whose levels are the lines of a level file, in the interface
    /// colours. The file is outside input: only a small one is read, and each line goes through
    /// the level reader like any pack line. Its progress is not saved (it is not in the catalogue).
    /// </summary>
    public static Pack FilePack(Game game, string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new ArgumentException($"No level file \"{path}\".");
        if (info.Length > MAX_LEVEL_FILE_BYTES) throw new ArgumentException($"The level file \"{path}\" is larger than {MAX_LEVEL_FILE_BYTES} bytes.");
        // The pack reads its lines as a resource: the file's text is placed as the only resource
        // of a content folder of its own, read once and removed.
        var root = Path.Combine(Path.GetTempPath(), "vantric-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Packs"));
            File.Copy(info.FullName, Path.Combine(root, "Packs", FILE_PACK_ID + ".txt"));
            var themes = game.Themes ?? new ColorThemes(game.Engine.Resources);
            var pack = new Pack(new PackResources(new Vantric.Engine.Resources.ResourceLoader(root), themes), FILE_PACK_ID, Path.GetFileNameWithoutExtension(path), Path.GetFileName(path), -1);
            try
            {
                pack.LoadLevels();
            }
            catch (Exception e) when (e is ContentException or FormatException or IndexOutOfRangeException)
            {
                throw new ArgumentException($"The level file \"{path}\": {e.Message}", e);
            }
            return pack;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Checks a level file before any window opens, so that a bad file ends the program at once
    /// with a message instead of a crash: it must be a small regular file, every level line in it
    /// must parse (the file pack reads them all), the line <paramref name="index"/> must exist, and
    /// that level must lay out on a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>
    /// pixels (<see cref="LevelFit"/>).
    /// </summary>
    /// <exception cref="ArgumentException">The file or the level is unusable; the message says why.</exception>
    public static void CheckLevelFile(string path, int index, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            using var stream = Vantric.Engine.Storage.UnixFiles.OpenRegularForRead(Path.GetFullPath(path));
            if (stream.Length > MAX_LEVEL_FILE_BYTES) throw new ArgumentException($"The level file \"{path}\" is larger than {MAX_LEVEL_FILE_BYTES} bytes.");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            text = System.Text.Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException(e is FileNotFoundException ? $"No level file \"{path}\"." : $"The level file \"{path}\" cannot be read: {e.Message}", e);
        }

        Level? chosen = null;
        string[] lines = text.Split(Level.NEWLINE_DELIMITERS, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            var level = ParseLine(path, i, lines[i]);
            if (i == index) chosen = level;
        }
        if (chosen == null) throw new ArgumentException($"The level file \"{path}\" has no level line {index}.");

        float scale = Game.ScreenScaleFor(screenWidth, screenHeight);
        var area = Game.SafePlayAreaFor(Game.FullPlayAreaFor(screenHeight, new Rect(0, 0, screenWidth, screenHeight), scale), scale);
        var problem = LevelFit.Problem(chosen, area.Width, area.Height);
        if (problem != null) throw new ArgumentException($"The level file \"{path}\", line {index}: the level cannot be played: {problem}.");
    }

    // One level line as the pack reads it; a malformed line becomes a message naming the line.
    private static Level ParseLine(string path, int index, string line)
    {
        int fields = line.Split(Level.LEVEL_DATA_DELIMITER).Length;
        string where = $"The level file \"{path}\", line {index}";
        if (fields < 4)
            throw new ArgumentException($"{where}: the line has {fields} field{(fields == 1 ? "" : "s")}; a level line has at least 4 separated by \"|\" (id|metadata|board|blocks|spawn positions).");
        try
        {
            return new Level(index, line, -1);
        }
        catch (FormatException e)
        {
            throw new ArgumentException($"{where}: {e.Message}", e);
        }
        catch (IndexOutOfRangeException e)
        {
            throw new ArgumentException($"{where}: a core size or spawn position lacks its second number (each is two numbers joined by \",\").", e);
        }
        catch (ContentException e)
        {
            throw new ArgumentException($"{where}: {e.Message}", e);
        }
    }

    /// <summary>The level a request names, with its pack (none for a file).</summary>
    public static (Level Level, Pack? Pack) FindLevel(PackManager packs, PlayRequest request)
    {
        if (request.FilePath != null) return (ReadLevelFile(request.FilePath, request.Index), null);

        var pack = FindPack(packs, request.PackId);
        pack.LoadLevels();
        var levels = pack.Levels!;
        var level = levels.FirstOrDefault(l => l.Index == request.Index)
            ?? throw new ArgumentException($"The pack \"{pack.ResourceID}\" has no level {request.Index}; its levels are numbered 0 to {levels[^1].Index}.");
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
