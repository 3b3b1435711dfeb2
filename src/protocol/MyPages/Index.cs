/*
 * Loads the home screen for a character. The request hands its base class both the normal path and
 * a tutorial path and adds the character and transition flags. The response has two readers:
 * AfterInitialize turns a server answer into records, lists and counts, while
 * AfterInitializeOffline takes a smaller set of values from a map that already holds finished
 * objects. Properties the offline reader does not assign keep their initial null, so callers must
 * allow for that.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Core;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.MyPages;

public sealed class IndexRequest : TutorialAwareRequest
{
    public IndexRequest(int characterId, bool isDirectTransition)
        : base(MethodType.GET, "my_pages/", "tutorials/my_page/")
    {
        // Zero or a negative id means no particular character: the parameter is left out instead
        // of being sent as 0.
        if (characterId > 0)
            Parameter.Set("character_id", characterId);
        // One flag drives all three parameters, so the login-bonus and new-info checks are
        // requested exactly when the transition is direct.
        Parameter.Set("is_direct_transition", isDirectTransition);
        Parameter.Set("check_login_bonus", isDirectTransition);
        Parameter.Set("check_new_info", isDirectTransition);
    }
}

/// <summary>Everything the home screen shows, from one answer.</summary>
public sealed class IndexResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }
    public LoginBonuses.Result? LoginBonusResult { get; private set; }
    public int RequiredExpToNextLevel { get; private set; }
    public int PresentCount { get; private set; }
    public int UnreadInfoCount { get; private set; }
    public int UnlockableAchievementCount { get; private set; }

    /// <summary>By order number; banners of equal number keep the server's order.</summary>
    public List<ViewBanner> Banners { get; private set; } = [];
    public Character? Character { get; private set; }
    public CharacterRoomBackground? Background { get; private set; }
    public CharacterRoomDress? Dress { get; private set; }
    /// <summary>
    /// Read as optional, so null is a legal value here and in AfterMessages and ForciblyMessages;
    /// Banners, by contrast, starts as an empty list.
    /// </summary>
    public List<CharacterRoomMessage>? BeforeMessages { get; private set; }
    public List<CharacterRoomMessage>? AfterMessages { get; private set; }
    public CharacterRoomMessage? Message { get; private set; }
    public int UserRequiredExpToNextLevel { get; private set; }
    public float PuppetPositionY { get; private set; }
    public int ActiveRaidMissionCount { get; private set; }
    public bool HasActiveSpecialRaidMission { get; private set; }
    public bool EventJoinable { get; private set; }

    /// <summary>The local time from which the character may be greeted.</summary>
    public DateTimeOffset NextGreetableTime { get; private set; }
    public bool ExistNewInfo { get; private set; }
    public bool UncheckedFriendMessageExists { get; private set; }

    /// <summary>The screen of the event-mission button; null unless the answer names one of the program's own screens.</summary>
    public Type? EventMissionControllerType { get; private set; }
    public List<ReplaceCharacterRoomMessage>? ForciblyMessages { get; private set; }

    /// <summary>The screen to open after the forced messages, as the answer names it; the shell accepts only its own screens.</summary>
    public string? RedirectControllerName { get; private set; }
    public IDictionary<string, object?>? RedirectControllerParams { get; private set; }

    /// <summary>The code of the music to play; null lets the home screen choose by the hour.</summary>
    public string? BgmAsset { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // Modification is called only when the key is present; without it UserModification stays
        // null, which tells callers there is nothing to apply.
        if (map.ContainsKey("user_modification"))
            UserModification = Modification(map);
        LoginBonusResult = Record<LoginBonuses.Result>(map, "login_bonus_result");
        RequiredExpToNextLevel = map.GetValue<int>("required_exp_to_next_level");
        PresentCount = map.GetValue<int>("present_count");
        UnreadInfoCount = map.GetValue<int>("unread_info_count");
        UnlockableAchievementCount = map.GetValue<int>("unlockable_achievement_count");
        // OrderBy is a stable sort, which keeps banners of equal number in the server's order. An
        // entry without a Banner counts as 0, so order numbers 2, none, 1 come out as none, 1, 2.
        Banners = [.. Records<ViewBanner>(map, "banners").OrderBy(banner => banner.Banner?.OrderNum ?? 0)];
        Character = Record<Character>(map, "character");
        Background = Record<CharacterRoomBackground>(map, "background");
        Dress = Record<CharacterRoomDress>(map, "dress");
        BeforeMessages = OptionalRecords<CharacterRoomMessage>(map, "before_messages");
        AfterMessages = OptionalRecords<CharacterRoomMessage>(map, "after_messages");
        Message = Record<CharacterRoomMessage>(map, "message");
        UserRequiredExpToNextLevel = map.GetValue<int>("user_required_exp_to_next_level");
        PuppetPositionY = map.GetValue<float>("puppet_position_y");
        ActiveRaidMissionCount = map.GetValue<int>("active_raid_mission_count");
        HasActiveSpecialRaidMission = map.GetValue<bool>("has_active_special_raid_mission");
        EventJoinable = map.GetValue<bool>("event_joinable");
        // The answer gives a remaining duration, not a clock time, so it is turned into a point in
        // time as the answer is read. A value of 90 means a minute and a half from that moment.
        NextGreetableTime = SecondsFromNow(map.GetValue<double>("remaining_second_to_greetable"));
        ExistNewInfo = map.GetValue<bool>("exist_new_info");
        UncheckedFriendMessageExists = map.GetValue<bool>("unchecked_friend_message_exists");
        // The answer holds a name, which the protocol host of the current world resolves to a
        // type. The lookup is skipped when the name is null, so a world is needed only when a name
        // is given.
        if (map.GetValue<string?>("event_mission_controller_type") is { } controller)
            EventMissionControllerType = ProtocolHost.Of(World.Current).ResolveController(controller);
        ForciblyMessages = OptionalRecords<ReplaceCharacterRoomMessage>(map, "forcibly_messages");
        // The redirect name and its parameters are tested separately, so either can be present
        // without the other; check RedirectControllerName before using the parameters.
        if (map.ContainsKey("redirect_controller_name"))
            RedirectControllerName = map.GetValue<string?>("redirect_controller_name");
        if (map.ContainsKey("redirect_controller_params"))
            RedirectControllerParams = Map(map, "redirect_controller_params");
        BgmAsset = Data.Assets.EngineAsset.ReadCode(map, "bgm_asset");
    }

    /// <summary>
    /// Fills the response without a server answer. It sets no login bonus, messages before or
    /// after, redirect or music code, so these stay null and the home screen picks the music
    /// itself.
    /// </summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        // These values are taken as ready-made objects with GetValue, whereas the online reader
        // builds them with Record; a raw server map does not fit here.
        Character = map.GetValue<Character?>("character");
        Background = map.GetValue<CharacterRoomBackground?>("background");
        Dress = map.GetValue<CharacterRoomDress?>("dress");
        Message = map.GetValue<CharacterRoomMessage?>("message");
        PuppetPositionY = map.GetValue<float>("puppet_position_y");
        // Passes 100 as the fallback for a missing value, as does the player's own experience
        // below; the online reader passes no fallback for either.
        RequiredExpToNextLevel = map.GetValue("required_exp_to_next_level", 100);
        PresentCount = map.GetValue<int>("present_count");
        UnreadInfoCount = map.GetValue<int>("unread_info_count");
        UnlockableAchievementCount = map.GetValue<int>("unlockable_achievement_count");
        // Offline there are no banners to show, so the list is empty and never null.
        Banners = [];
        UserRequiredExpToNextLevel = map.GetValue("user_required_exp_to_next_level", 100);
        ActiveRaidMissionCount = map.GetValue<int>("active_raid_mission_count");
        HasActiveSpecialRaidMission = map.GetValue<bool>("has_active_special_raid_mission");
        EventJoinable = map.GetValue<bool>("event_joinable");
        NextGreetableTime = SecondsFromNow(map.GetValue<double>("remaining_second_to_greetable"));
        ExistNewInfo = map.GetValue<bool>("exist_new_info");
        UncheckedFriendMessageExists = map.GetValue<bool>("unchecked_friend_message_exists");
    }
}
