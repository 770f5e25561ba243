using Vantric.Engine.Resources;

namespace Vantric.Tests.Window;

/// <summary>The game finds the game's content folder from its build output, not a source folder of the same name.</summary>
public class ContentRootTests
{
    [Fact]
    public void Skips_a_content_folder_of_code_and_finds_the_one_with_the_game_files()
    {
        var root = Path.Combine(Path.GetTempPath(), "vantric-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = Directory.CreateDirectory(Path.Combine(root, "src", "Vantric", "bin", "Release", "net10.0")).FullName;
            Directory.CreateDirectory(Path.Combine(root, "src", "Vantric", "content")); // the game's pack-loading code
            File.WriteAllText(Path.Combine(root, "src", "Vantric", "content", "Pack.cs"), "");
            Directory.CreateDirectory(Path.Combine(root, "content", "Fonts"));
            Assert.Equal(Path.Combine(root, "content"), ResourceLoader.FindContentRoot(output));

            // Content copied beside the program wins over the repository's.
            Directory.CreateDirectory(Path.Combine(output, "content", "Audio"));
            Assert.Equal(Path.Combine(output, "content"), ResourceLoader.FindContentRoot(output));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void No_content_anywhere_gives_null()
    {
        var root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "vantric-nocontent-" + Guid.NewGuid().ToString("N"))).FullName;
        try { Assert.Null(ResourceLoader.FindContentRoot(root)); }
        finally { Directory.Delete(root, recursive: true); }
    }
}
