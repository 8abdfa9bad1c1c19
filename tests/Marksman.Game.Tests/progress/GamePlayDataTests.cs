/*
 * Checks the one-line record that GamePlayData builds from the stored progress, and when
 * SaveCloudData sends it. Each test puts its own ICloudSaveClient in the platform where it needs
 * one; whether that client has downloaded decides if a save raises the version and uploads, or
 * does neither.
 */
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Progress;

public class GamePlayDataTests
{
    /// <summary>
    /// The download state is fixed for the life of the object, and uploads are kept in the order
    /// they arrive.
    /// </summary>
    sealed class Cloud(bool downloaded) : ICloudSaveClient
    {
        public readonly List<string> Uploads = [];
        public bool HasDownloadedSavedData => downloaded;
        public void UpdateUserData(string key, string value) => Uploads.Add(value);
    }

    [Fact]
    public void The_record_of_a_fresh_profile_reads_as_one_line_in_field_order()
    {
        using var game = new TestGame();
        // Creates the profile, which stores the 500 coins, 2 medikits and 1 time bonus seen in the
        // record.
        _ = Player.CurrentUser;

        Assert.Equal(
            "{\"SavedDataVersion\":1,\"mapLevelEach\":\"1,1,1\",\"Money\":500,\"bulletNumTotal\":0,\"gunIsOwnedTotal\":\"0,0,0,0,0,0,0\",\"bloodHelpBagNum\":2,\"timeAddPropNum\":1,\"KillNum\":0,\"HeadshotNum\":0,\"HeadIndex\":-1,\"isNoAds\":0,\"watchVideoNum\":0}",
            GamePlayData.BuildRecord(game.Store.GetInt("SavedDataVersion")));
    }

    [Fact]
    public void Before_the_first_download_a_save_neither_raises_the_version_nor_uploads()
    {
        using var game = new TestGame();
        var cloud = new Cloud(downloaded: false);
        game.Platform.CloudSave = cloud;
        game.Store.SetInt("SavedDataVersion", 4);

        GamePlayData.SaveCloudData();

        Assert.Equal(4, game.Store.GetInt("SavedDataVersion"));
        Assert.Empty(cloud.Uploads);
    }

    [Fact]
    public void After_the_first_download_each_save_raises_the_version_and_uploads_it()
    {
        using var game = new TestGame();
        var cloud = new Cloud(downloaded: true);
        game.Platform.CloudSave = cloud;
        game.Store.SetInt("SavedDataVersion", 5);
        // Maps without a stored level read as 1, hence "7,1,1". The gun list begins at gun 2, so
        // owning it sets the first entry.
        game.Store.SetInt("Level1", 7);
        game.Store.SetInt("Gun2Active", 1);

        GamePlayData.SaveCloudData();

        // The version is raised before the record is built, so the store and the upload both carry
        // 6.
        Assert.Equal(6, game.Store.GetInt("SavedDataVersion"));
        var record = Assert.Single(cloud.Uploads);
        Assert.StartsWith("{\"SavedDataVersion\":6,\"mapLevelEach\":\"7,1,1\",", record);
        Assert.Contains("\"gunIsOwnedTotal\":\"1,0,0,0,0,0,0\"", record);
    }
}
