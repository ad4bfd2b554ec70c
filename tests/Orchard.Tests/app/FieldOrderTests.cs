/*
 * Uses reflection to compare the declaration order of fields, and of the ad adapter's abstract
 * operations, with lists written out here. The field theory takes one type and its list at a time,
 * finds the list's first name among the declared fields and compares the stretch of equal length
 * from there. Moving, renaming or inserting a field inside a block therefore fails, while fields
 * before or after it are ignored.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvan.App;
using Korvan.Main.App;

namespace Orchard.Tests.App;

/// <summary>
/// The documented fields of the components and of the level record stand in their documented
/// order, one block with nothing of our own between them, and the ad adapter's operations in
/// theirs: readers of the sources and of the level file's member list go by that order. Fields
/// added for the desktop come after the block.
/// </summary>
public sealed class FieldOrderTests
{
    /// <summary>
    /// Each entry pairs a type with its block, private and static fields included. Names are
    /// compared exactly, so unusual spellings have to be copied from the class and not corrected
    /// here. A field added after a block needs no entry.
    /// </summary>
    public static TheoryData<Type, string[]> Blocks => new()
    {
        {
            typeof(TemblaScript),
            ["Instance", "Lines", "GameBackGround", "BackGroundSprite", "ScoreCurrent", "LevelCurrent", "ScoreGoal", "ItemsCount",
             "TimeBar", "ParentOfFruits", "ParentOfTempEffects", "PauseUI", "Star1", "Star2", "Star3", "Tutorial", "Gratz",
             "FruitsTemplate", "FruiteSprites", "FruiteColors", "IceTemplate", "BombTemplate", "StripeTemplate", "CrossTemplate",
             "ScoreEffects", "LineTemplate", "_currentLevel", "_levelStarted", "_isPause", "_countdown", "_currentScore",
             "_deltaScore", "_currentStars", "_isHold", "_isLineStarted", "_fruitFirstSelected", "ListOfSelectedFruits", "_localposx"]
        },
        {
            typeof(Fruit),
            ["FruitSpriteHandler", "FruitSprite", "PlaceOfIce", "ColorId", "ItemType", "_isDestroing", "X", "Y", "_isSelected",
             "IceExplodeTemplate", "BombExplodeTemplate", "StripeExplodeTemplate", "CrossExplodeTemplate"]
        },
        {
            typeof(Map),
            ["Level", "TargetScore", "LimitTime", "Fruits", "Freeze", "Power1", "Power2", "Power3", "Stars", "Locked", "Win", "HightScore"]
        },
        {
            typeof(GodScript),
            ["Instance", "MenuMain", "MenuSettings", "MenuCrossPromo", "MenuPrivacy", "MenuPrivacyADs", "MenuSelectLevel", "MenuPause",
             "MenuGameOver", "MenuWin", "MenuBackGround", "PanelTop", "Game", "TemblaGame", "LevelList", "PageTemplate",
             "LevelsInOnePage", "LevelTemplate", "KeyMaxWinLevel", "MaxWinLevel", "_pages", "_currentPage", "_maps", "MapsInMenu",
             "_levelToPlayAfterADs", "_levelGetter", "StartCountKey", "StartCountValue"]
        },
        {
            typeof(MyAds),
            ["Instance", "Tag", "_systemSettingsERRORinitalValue", "_systemSettingsERRORisNull", "_systemSettingsERRORisEmpty",
             "_systemSettingsERRORRnoCallBack", "_systemSettingsERRORRtimeExceed", "_systemSettingsERRORcantRecieve",
             "_paramSystemTrackingEnabled", "_isSystemSettingsRecieving", "_paramUserAnswerTrackingEnabled", "_isUserAnswerNeedToGet",
             "_isUserAnswerUIRecieving", "_paramLocation", "_paramLocationErrorNoError", "_paramLocationErrorIsNull",
             "_paramLocationErrorIsEmpty", "_paramLocationErrorIsXX", "_paramLocationErrorIsNo2Chars", "_isLocationDetecting",
             "_isLocationDetected", "_euСountries", "_isUIintegrated", "GDPRWindow", "TrackingStatusNotice", "TrackingSettingsUIButton",
             "adAdapter", "_thisAppTrackingNoticeStatus", "_thisAppTrackingEnabled", "_isPreInitCourutine", "_isInitialized",
             "_isPreInitialized", "_isBannerShown", "_isBannerNeedToShowAfterGDPRWindow", "_myFlagRewardedAdsIsReady",
             "_myFlagInterstitialAdsIsReady", "_cntInterstitialLoaded", "_cntInterstitial"]
        },
        { typeof(Korvan.Utils.Singleton<MyApp>), ["_instance", "_lock", "applicationIsQuitting"] },
        {
            typeof(AdAdapterAdmob),
            ["_isRewardedVideoIntegrated", "_hasConsent", "_bannerView", "_interstitial", "_interstitialFailedToLoad", "_isInited"]
        },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_documented_fields_stand_in_their_order_with_nothing_between_them(Type type, string[] documented)
    {
        var declared = DeclaredFields(type);
        // The first documented name anchors the comparison; IndexOf gives -1 when it is missing,
        // which the next assertion reports together with the names that do exist.
        int first = declared.IndexOf(documented[0]);
        Assert.True(first >= 0, $"{type.Name} has no field {documented[0]}; it declares: {string.Join(", ", declared)}");
        // Taking exactly as many fields as are documented makes an intruder show up. With A, X, B
        // declared and A, B documented, the block is A, X and the comparison fails. With A, B, X
        // it is A, B and passes.
        var block = declared.Skip(first).Take(documented.Length).ToArray();
        Assert.Equal(documented, block);
    }

    [Fact]
    public void The_ad_adapter_s_operations_stand_in_their_documented_order()
    {
        // DeclaredOnly leaves out what comes from object, and the abstract filter leaves out
        // operations with a body in the base class. Sorting by metadata token is needed because
        // reflection promises no order of its own.
        var operations = typeof(AdAdapterBase).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.IsAbstract)
            .OrderBy(m => m.MetadataToken)
            .Select(m => m.Name);
        // The property appears through its getter, hence the "get_" name. A new abstract member
        // fails this test wherever it is declared, as the whole list is compared and not just a
        // block.
        Assert.Equal(["get_IsRewardedVideoIntegrated", "Init", "ShowInterstitial", "ShowBanner", "HideBanner", "ShowRewardedVideo"], operations);
    }

    // Metadata tokens follow the order of declaration; backing fields of properties and constants are not fields of the record.
    private static List<string> DeclaredFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && f.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name)
            .ToList();
}
