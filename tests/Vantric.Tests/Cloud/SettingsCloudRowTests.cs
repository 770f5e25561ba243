/*
 * Drives the settings page through its cloud states by setting properties on the rig's service and
 * calling Changed, then compares the row's label, its action and the folder line below. Path
 * shortening is tested apart from the page, with the limit and home folder passed in.
 */
using Vantric.Pages;
using Vantric.Tests.Pages.Settings;

namespace Vantric.Tests.Cloud;

/// <summary>The settings page's cloud folder row: it names the folder, offers an action, and says when the chooser is open.</summary>
public sealed class SettingsCloudRowTests
{
    [Fact]
    public void The_row_names_the_signed_in_folder_offers_sign_out_and_says_while_the_chooser_is_open()
    {
        using var rig = new SettingsRig();
        var row = rig.Page.CloudLoginButton!;
        Assert.Equal((SettingsPage.CLOUD_SIGN_IN_LABEL, SettingsPage.CLOUD_SIGN_IN_ACTION), (row.Label!.Text, row.State!.Text));
        Assert.Equal(SettingsPage.CLOUD_NO_FOLDER_LINE, rig.Page.CloudFolderLine!.Text);

        rig.Service.IsChoosingFolder = true;
        rig.Service.Changed();
        Assert.Equal((SettingsPage.CLOUD_CHOOSING_LABEL, SettingsPage.CLOUD_CHOOSING_ACTION), (row.Label.Text, row.State.Text));

        // The chooser flag is cleared first, so the signed-in texts are checked with no chooser
        // open.
        rig.Service.IsChoosingFolder = false;
        rig.Service.IsSignedIn = true;
        rig.Service.SignedInFolder = "/srv/share/Sync";
        rig.Service.Changed();
        // The label carries just the last path segment, while the line below keeps the whole path.
        Assert.Equal(("Cloud folder: Sync", SettingsPage.CLOUD_SIGN_OUT_ACTION), (row.Label.Text, row.State.Text));
        Assert.Equal("/srv/share/Sync", rig.Page.CloudFolderLine.Text);
    }

    // path, home → the line under the row (at most 24 characters here)
    [Theory]
    [InlineData("/home/sam/Sync", "/home/sam", "~/Sync")]
    [InlineData("/home/samuel/Sync", "/home/sam", "/home/samuel/Sync")]
    [InlineData("/mnt/nas/backups/family/shared/Sync/Vantric", "/home/sam", "/mnt/…/Sync/Vantric")]
    [InlineData("/home/sam/Documents/Games/Saves/Vantric", "/home/sam", "~/…/Games/Saves/Vantric")]
    [InlineData("/a/AVeryLongFolderNameThatNeverEnds", "/home/sam", "…FolderNameThatNeverEnds")]
    public void A_long_folder_is_shortened_in_the_middle_keeping_its_start_and_its_name(string path, string home, string shown)
    {
        // Home becomes "~" only at a folder boundary, so "/home/samuel" stays.
        // "~/Documents/Games/Saves/Vantric" has 31 characters; replacing "Documents" with "…"
        // gives 23.
        string line = SettingsPage.ShortenFolder(path, 24, home);
        Assert.Equal(shown, line);
        // The ellipsis counts too: the last case is 1 + 23, exactly the limit.
        Assert.True(line.Length <= 24);
    }
}
