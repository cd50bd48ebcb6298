/*
 * Pins how the static GameData properties map onto the settings store: their defaults, the key and
 * form each value is stored under, and the moment values reach the disk. GameData takes no world
 * as an argument, so the SavedDataWorld field has to exist before a property is touched; xUnit
 * builds a new instance of the class, and so a new empty store, for each test case. Checks through
 * Settings see the values in memory, while checks through ReopenSettings see only what was saved
 * to the file.
 */
using App.Libs.GameDatas;

namespace App.Tests.Services;

public sealed class GameDataTests : IDisposable
{
    private readonly SavedDataWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_first_run_reads_the_defaults()
    {
        // Nothing is stored yet, so these are the getters' fallbacks, paired by position. The
        // stage number and the two current rewards start at 1 and vibration starts on; the other
        // numbers are 0 and the other switches off.
        Assert.Equal(
            (1, true, false, false, false, 0, 0, 0, 1, 0, 0, 0, 1, 0),
            (GameData.StageNo, GameData.IsVibrationOn, GameData.IsSoundOn, GameData.IsConfirmedTermsOfService,
                GameData.IsConfirmedPrivacyPolicy, GameData.NumCoins, GameData.Score, GameData.SelectedSkinId,
                GameData.CurrentRewardSkin, GameData.RewardPoint, GameData.NumKeys, GameData.SelectedPetId,
                GameData.CurrentRewardPet, GameData.SelectedWeaponId));
        Assert.Equal(["0", "0", "0"], [GameData.GrantedSkins, GameData.Pets, GameData.Weapons]);
    }

    /// <summary>
    /// The accessors are passed as lambdas so that GameData is only touched inside the test body,
    /// once the instance has built its world.
    /// </summary>
    public static TheoryData<string, Func<bool>, Action<bool>> Booleans => new()
    {
        { "Settings.Sound", () => GameData.IsSoundOn, v => GameData.IsSoundOn = v },
        { "Settings.Vibration", () => GameData.IsVibrationOn, v => GameData.IsVibrationOn = v },
        { "Confirmation.TermsOfService", () => GameData.IsConfirmedTermsOfService, v => GameData.IsConfirmedTermsOfService = v },
        { "Confirmation.PrivacyPolicy", () => GameData.IsConfirmedPrivacyPolicy, v => GameData.IsConfirmedPrivacyPolicy = v },
    };

    [Theory]
    [MemberData(nameof(Booleans))]
    public void Booleans_are_integers_under_their_key_and_any_non_zero_reads_true(string key, Func<bool> get, Action<bool> set)
    {
        // Written past the setter: a getter that compared with 1 would read 2 as false.
        _world.Settings.SetInt(key, 2);
        Assert.True(get());
        _world.Settings.SetInt(key, 0);
        Assert.False(get());

        set(true);
        // The fallback of -1 would show a missing key, so false has to be stored as 0 and not by
        // removing the key.
        Assert.Equal(1, _world.Settings.GetInt(key, -1));
        set(false);
        Assert.Equal(0, _world.Settings.GetInt(key, -1));
    }

    // Several property names differ from their keys; the keys are what reaches the store.
    public static TheoryData<string, Action<int>> Integers => new()
    {
        { "GameData.StageNo", v => GameData.StageNo = v },
        { "GameData.NumCoins", v => GameData.NumCoins = v },
        { "GameData.Score", v => GameData.Score = v },
        { "GameData.SkinNo", v => GameData.SelectedSkinId = v },
        { "GameData.CurrentRewardSkin", v => GameData.CurrentRewardSkin = v },
        { "GameData.SkinPoint", v => GameData.RewardPoint = v },
        { "GameData.KeyCount", v => GameData.NumKeys = v },
        { "GameData.PetNo", v => GameData.SelectedPetId = v },
        { "GameData.CurrentRewardPet", v => GameData.CurrentRewardPet = v },
        { "GameData.WeaponNo", v => GameData.SelectedWeaponId = v },
    };

    [Theory]
    [MemberData(nameof(Integers))]
    public void Integers_are_written_under_their_key(string key, Action<int> set)
    {
        set(42);
        // 42 is none of the defaults, so it can only have come from the setter.
        Assert.Equal(42, _world.Settings.GetInt(key));
    }

    public static TheoryData<string, Action<string>> Strings => new()
    {
        { "GameData.GrantedSkinFlags", v => GameData.GrantedSkins = v },
        { "GameData.Pets", v => GameData.Pets = v },
        { "GameData.GrantedWeapons", v => GameData.Weapons = v },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_are_written_under_their_key(string key, Action<string> set)
    {
        set("1,3");
        Assert.Equal("1,3", _world.Settings.GetString(key));
    }

    [Fact]
    public void Setters_do_not_write_to_disk_but_SaveStageNo_does_at_once()
    {
        GameData.NumCoins = 5;
        Assert.False(_world.ReopenSettings().HasKey("GameData.NumCoins"));

        // Saving the stage writes the whole store, so the coins set earlier reach the file with
        // it.
        GameData.SaveStageNo(7);

        var saved = _world.ReopenSettings();
        Assert.Equal(7, saved.GetInt("GameData.StageNo"));
        Assert.Equal(5, saved.GetInt("GameData.NumCoins"));
    }

    [Fact]
    public void Clear_resets_only_the_progress_and_saves()
    {
        // Each value differs from its default, so a reset and a survivor can be told apart
        // afterwards.
        GameData.StageNo = 9;
        GameData.NumCoins = 3;
        GameData.Score = 300;
        GameData.NumKeys = 2;
        GameData.RewardPoint = 4;
        GameData.IsVibrationOn = false;
        GameData.GrantedSkins = "5";
        GameData.SelectedPetId = 6;

        GameData.Clear();

        var saved = _world.ReopenSettings();
        // Stage goes back to 1 and coins, score, keys and points to 0. The last two are survivors:
        // vibration 0 is the switch turned off above, whose default is on, and pet 6 is the chosen
        // one.
        Assert.Equal(
            [1, 0, 0, 0, 0, 0, 6],
            new[] { "GameData.StageNo", "GameData.NumCoins", "GameData.Score", "GameData.KeyCount", "GameData.SkinPoint", "Settings.Vibration", "GameData.PetNo" }
                .Select(k => saved.GetInt(k, -1)));
        Assert.Equal("5", saved.GetString("GameData.GrantedSkinFlags"));
    }
}
