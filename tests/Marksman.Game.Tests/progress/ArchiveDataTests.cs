/*
 * Checks how ArchiveData reads and writes typed values over the game's key-value store. Each test
 * opens a TestGame with a store of its own, then goes in on one side and out on the other: it
 * writes through game.Store and reads through the archive, or the reverse. No test here creates
 * the player profile, so the values read are the archive's own defaults.
 */
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Progress;

public class ArchiveDataTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var game = new TestGame();
        var archive = ArchiveData.GetInstance();

        // Head indices given out at login start at 1, so -1 cannot be mistaken for a chosen head.
        Assert.Equal(-1, archive.GetSelfHeadSpriteIndex());
        Assert.True(archive.GetMusicIsOn());
        Assert.True(archive.GetSoundIsOn());
        Assert.Equal("", archive.GetSelfName());
        Assert.Equal("", archive.GetSelfCountryCode());
        Assert.Equal(1, archive.GetMapLevel("changjing0"));
        Assert.All(new[]
        {
            archive.GetPlayerMoney(), archive.GetLocalSavedVersion(), archive.GetHeadshotNum(), archive.GetKillNum(),
            archive.GetIsCostMoney(), archive.GetWatchVideoNum(), archive.GetIsNeedDownLoadLeaderboard(),
            archive.GetIsRateUsFiveStars(), archive.GetLastShowFacebookAdsTime(), archive.GetIsUnLockedNum("changjing0"),
        }, v => Assert.Equal(0, v));
        // The caller's default is returned for a missing key, and 0 when the caller gives none.
        Assert.Equal(1, archive.GetLocalData("LevelIndex", 1));
        Assert.Equal(0, archive.GetLocalData("LevelIndex"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Booleans_are_true_only_for_a_stored_one(int stored, bool read)
    {
        using var game = new TestGame();
        // The stored number is compared with 1, so 2 reads as false although it is not zero.
        game.Store.SetInt("IsMusicOn", stored);
        Assert.Equal(read, ArchiveData.GetInstance().GetMusicIsOn());
    }

    [Fact]
    public void Switching_music_off_stores_zero()
    {
        using var game = new TestGame();
        ArchiveData.GetInstance().SetMusicIsOn(false);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, game.Store.GetInt("IsMusicOn", -1));
        Assert.False(ArchiveData.GetInstance().GetMusicIsOn());
    }

    [Fact]
    public void A_key_read_with_another_type_gives_the_readers_default()
    {
        using var game = new TestGame();
        var archive = ArchiveData.GetInstance();
        // Puts an int under a key that is read as a string. Neither the string read nor the float
        // read converts it or throws.
        archive.SetLocalArchiveData("SelfName", 5);

        Assert.Equal("", archive.GetSelfName());
        Assert.Equal(2.5f, archive.GetLocalArchiveData("SelfName", 2.5f));
    }

    [Fact]
    public void Setters_write_at_once_but_leave_the_flush_to_others()
    {
        using var game = new TestGame();
        ArchiveData.GetInstance().SetKillNum(12);
        Assert.Equal(12, game.Store.GetInt("KillNum"));
        Assert.True(game.Store.HasUnflushedChanges);

        ArchiveData.GetInstance().DeletePrefsValue("KillNum");
        Assert.False(game.Store.HasKey("KillNum"));
    }
}
