/*
 * Checks how a colour theme reaches the screen: camera background, gradient sprite, particle
 * systems and header images. The first Step applies the interface theme from the configuration;
 * after that a test pushes a page with its own theme and calls UpdateColorTheme. AssertShows
 * compares the visible state with the expected theme and is shared by the tests.
 */
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Tests.Shell;

public class ThemeTests
{
    /// <summary>
    /// Lets a test choose the theme a page reports, through the same override the game reads from a
    /// real page.
    /// </summary>
    private sealed class ThemedPage : Page
    {
        public ColorTheme? Theme { get; set; }
        public override ColorTheme? ColorTheme => Theme;
    }

    /// <summary>
    /// Looks at the emitters' start colours and also at the particles already alive, because
    /// changing an emitter's colour alone would leave old particles in the previous theme.
    /// </summary>
    private static void AssertShows(GameHost run, ColorTheme theme)
    {
        var game = run.Game;
        Assert.Same(theme, game.DebugColorTheme);
        Assert.Equal(theme.BackgroundColor.ToColor(), run.Engine.Camera.BackgroundColor);
        Assert.Equal(theme.BackgroundGradient, game.BackgroundGradientRenderer!.Enabled);
        Assert.Equal(theme.BackgroundGradientColor.ToColor(), game.BackgroundGradientRenderer.Color);

        var drift = game.DriftParticles!;
        Assert.Equal(MinMaxColor.Single(theme.Drift.ToColor()), drift.StartColor);
        // Particles hold a Color32, so the expected colour goes through the same conversion before
        // the exact comparison.
        var expected = Color32.FromColor(theme.Drift.ToColor());
        for (int i = 0; i < drift.ParticleCount; i++) Assert.Equal(expected, drift.GetParticle(i).StartColor);

        var rays1 = Color32.FromColor(theme.Rays1.ToColor());
        var rays2 = Color32.FromColor(theme.Rays2.ToColor());
        foreach (var rays in game.RayParticles)
        {
            Assert.Equal(MinMaxColor.Between(theme.Rays1.ToColor(), theme.Rays2.ToColor()), rays.StartColor);
            for (int i = 0; i < rays.ParticleCount; i++)
            {
                var c = rays.GetParticle(i).StartColor;
                // The theme does not say which ray colour is larger, hence Min and Max. One unit
                // of slack on both sides absorbs rounding: bounds of 40 and 200 accept 39 to 201.
                Assert.InRange(c.R, Math.Min(rays1.R, rays2.R) - 1, Math.Max(rays1.R, rays2.R) + 1);
                Assert.InRange(c.A, Math.Min(rays1.A, rays2.A) - 1, Math.Max(rays1.A, rays2.A) + 1);
            }
        }
    }

    [Fact]
    public void The_first_frame_shows_the_interface_theme_on_the_background_and_its_live_particles()
    {
        using var run = new GameHost();
        run.Host.Step();
        var ui = run.Game.GameConfig!.UIColors!;
        Assert.Equal("InterfaceColors", ui.Name);
        Assert.True(run.Game.DriftParticles!.ParticleCount > 0);
        AssertShows(run, ui);
    }

    [Fact]
    public void The_current_page_theme_replaces_it_and_an_unchanged_theme_is_not_applied_again_unless_forced()
    {
        using var run = new GameHost();
        run.Host.Step();
        var ocean = run.Game.Themes!.Get("OceanicColors")!;
        var page = new Node("GamePage").AddComponent<ThemedPage>();
        page.Theme = ocean;
        run.Game.PageManager!.PushPage(page);
        run.Game.UpdateColorTheme(false);
        AssertShows(run, ocean);

        // White serves as a marker. The unforced update must leave it, since the ocean theme is
        // already applied; the forced one must paint over it.
        run.Engine.Camera.BackgroundColor = Color.White;
        run.Game.UpdateColorTheme(false);
        Assert.Equal(Color.White, run.Engine.Camera.BackgroundColor);
        run.Game.UpdateColorTheme(true);
        Assert.Equal(ocean.BackgroundColor.ToColor(), run.Engine.Camera.BackgroundColor);
    }

    [Fact]
    public void A_theme_without_gradient_hides_the_gradient_sprite()
    {
        using var run = new GameHost();
        run.Host.Step();
        // Drift is not set and defaults to transparent, so AssertShows also proves that live drift
        // particles are repainted to that.
        var flat = new ColorTheme { Name = "Flat", Colors = [Rgba.WHITE], BackgroundColor = new Rgba(0.2f, 0.1f, 0f), BackgroundGradient = false };
        var page = new Node("Flat").AddComponent<ThemedPage>();
        page.Theme = flat;
        run.Game.PageManager!.PushPage(page);
        run.Game.UpdateColorTheme(false);
        Assert.False(run.Game.BackgroundGradientRenderer!.Enabled);
        AssertShows(run, flat);
    }

    [Fact]
    public void Header_backgrounds_take_the_configured_header_colour()
    {
        using var run = new GameHost();
        var header = new Node("Header", run.Game.PageManager!.Node).AddComponent<Image>();
        // The header is registered before the first Step, because that frame is what colours it.
        run.Game.PageManager.TopBackgrounds.Add(header);
        run.Host.Step();
        Assert.Equal(run.Game.GameConfig!.UIHeaderColor.ToColor(), header.Color);
    }
}
