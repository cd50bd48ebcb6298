using Engine.Core;
using Engine.Storage;

namespace App.Libs.GameDatas;

/// <summary>
/// Typed access to the saved progress and settings in the current world's settings store. Nothing is
/// cached: reads ask the store, writes go to it at once but reach the disk only on <see cref="Save"/>
/// (or when the store is saved at shut-down). Booleans are stored as 1 or 0; any non-zero reads as true.
/// </summary>
public static class GameData
{
    public const string TermsOfServiceConfirmation = "Confirmation.TermsOfService";
    public const string PrivacyPolicyConfirmation = "Confirmation.PrivacyPolicy";
    public const string SoundSetting = "Settings.Sound";
    public const string VibrationSetting = "Settings.Vibration";
    public const string TutorialClear = "GameData.TutorialClear";
    public const string StageNumber = "GameData.StageNo";
    public const string CoinNumber = "GameData.NumCoins";
    public const string ScoreNumber = "GameData.Score";
    public const string SkinNo = "GameData.SkinNo";
    public const string PlayerSkinPoint = "GameData.SkinPoint";
    public const string GrantedSkinFlags = "GameData.GrantedSkinFlags";
    public const string TargetSkin = "GameData.CurrentRewardSkin";
    public const string PetNo = "GameData.PetNo";
    public const string GrantedPets = "GameData.Pets";
    public const string TargetPet = "GameData.CurrentRewardPet";
    public const string KeyCount = "GameData.KeyCount";
    public const string TargetWeapon = "GameData.WeaponNo";
    public const string GrantedWeapons = "GameData.GrantedWeapons";

    public static bool IsSoundOn
    {
        get => GetBool(SoundSetting, false);
        set => SetBool(SoundSetting, value);
    }

    /// <summary>On until the player switches it off.</summary>
    public static bool IsVibrationOn
    {
        get => GetBool(VibrationSetting, true);
        set => SetBool(VibrationSetting, value);
    }

    public static bool IsConfirmedTermsOfService
    {
        get => GetBool(TermsOfServiceConfirmation, false);
        set => SetBool(TermsOfServiceConfirmation, value);
    }

    public static bool IsConfirmedPrivacyPolicy
    {
        get => GetBool(PrivacyPolicyConfirmation, false);
        set => SetBool(PrivacyPolicyConfirmation, value);
    }

    /// <summary>
    /// The stage to play next; 1 on a first run. A saved number below 1 (a damaged or hand-edited file)
    /// is no stage: it reads as 1, with a warning.
    /// </summary>
    public static int StageNo
    {
        get
        {
            int stageNo = Store.GetInt(StageNumber, 1);
            if (stageNo >= 1) return stageNo;
            World.Current.Log.Warning($"The saved stage is {stageNo}, which is no stage; stage 1 is played instead.");
            return 1;
        }
        set => Store.SetInt(StageNumber, value);
    }

    public static int NumCoins
    {
        get => Store.GetInt(CoinNumber, 0);
        set => Store.SetInt(CoinNumber, value);
    }

    public static int Score
    {
        get => Store.GetInt(ScoreNumber, 0);
        set => Store.SetInt(ScoreNumber, value);
    }

    public static int SelectedSkinId
    {
        get => Store.GetInt(SkinNo, 0);
        set => Store.SetInt(SkinNo, value);
    }

    public static string GrantedSkins
    {
        get => Store.GetString(GrantedSkinFlags, "0");
        set => Store.SetString(GrantedSkinFlags, value);
    }

    public static int CurrentRewardSkin
    {
        get => Store.GetInt(TargetSkin, 1);
        set => Store.SetInt(TargetSkin, value);
    }

    public static int RewardPoint
    {
        get => Store.GetInt(PlayerSkinPoint, 0);
        set => Store.SetInt(PlayerSkinPoint, value);
    }

    public static int NumKeys
    {
        get => Store.GetInt(KeyCount, 0);
        set => Store.SetInt(KeyCount, value);
    }

    public static int SelectedPetId
    {
        get => Store.GetInt(PetNo, 0);
        set => Store.SetInt(PetNo, value);
    }

    public static string Pets
    {
        get => Store.GetString(GrantedPets, "0");
        set => Store.SetString(GrantedPets, value);
    }

    public static int CurrentRewardPet
    {
        get => Store.GetInt(TargetPet, 1);
        set => Store.SetInt(TargetPet, value);
    }

    public static int SelectedWeaponId
    {
        get => Store.GetInt(TargetWeapon, 0);
        set => Store.SetInt(TargetWeapon, value);
    }

    public static string Weapons
    {
        get => Store.GetString(GrantedWeapons, "0");
        set => Store.SetString(GrantedWeapons, value);
    }

    private static SettingsStore Store => World.Current.Settings;

    /// <summary>
    /// Stores the stage number and writes the store to disk at once, so that a stage the player has
    /// just cleared is not lost if the process dies before it quits normally.
    /// </summary>
    /// <returns>False when the file could not be written (the store has logged why and tries again on its next save).</returns>
    public static bool SaveStageNo(int stageNo)
    {
        StageNo = stageNo;
        return Store.TrySave();
    }

    /// <summary>Resets the progress (stage, coins, score, keys, reward points) and saves; settings, confirmations and unlocks stay.</summary>
    public static void Clear()
    {
        StageNo = 1;
        NumCoins = 0;
        Score = 0;
        NumKeys = 0;
        RewardPoint = 0;
        Save();
    }

    /// <summary>Writes the store to disk now.</summary>
    public static void Save() => Store.Save();

    private static bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) != 0;

    private static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}
