using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Events.RaidMissions;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;

namespace Sorvell.Screens.Events.RaidMissionIndices;

/// <summary>
/// What the rows of both lists show alike: the boss's card with its size mark, the deck power that counts against it,
/// its name and level, and whose mission it is (the player's own, or the finder's name).
/// </summary>
public abstract class MissionItem : Node
{
    public const float RowWidth = 816;
    public const float RowHeight = 112;

    readonly AsyncTextureLoader _missionImage = new(TextureFit.Contain, "MissionImage");
    readonly RaidMarks _marks = new();
    readonly Label _textMissionName = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "MissionName").Middle().OneLine(ellipsis: true);
    readonly Label _textMissionLevel = Ui.Text(TextStyle.Strong, "", TextTone.Accent, name: "MissionLevel").Middle().OneLine();
    readonly Label _textOwnerUser = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "OwnerUser").Middle().OneLine(ellipsis: true);
    readonly Node _textMyMission = new("MyMission");
    readonly Label _textDescription = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Description").Wrapping();

    protected MissionItem(string name) : base(name)
    {
        this.Sized(RowWidth, RowHeight);
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(14, 10, 92, 92);
        photo.Add(_missionImage.Fill());
        _textMyMission.Place(0, 0, 132, 22).Add(
            new Decoration("Pill") { Radius = Box.Pill, Gradient = Palette.CoralAction }.Fill(),
            Ui.Text(TextStyle.Caption, "自分のミッション", TextTone.OnDark, TextAlign.Center).Middle().Fill());
        var owner = new Node("Owner").Place(122, 44, 300, 22).Add(_textOwnerUser.Fill(), _textMyMission);
        Add(Ui.ItemFrame().Fill(), photo,
            _textMissionLevel.Place(122, 10, 70, 30), _textMissionName.Place(190, 10, 330, 30),
            owner, _marks.Place(430, 44, 160, RaidMarks.MarkHeight),
            _textDescription.Place(122, 70, 440, 36));
    }

    public string NameText => _textMissionName.Text;

    public string LevelText => _textMissionLevel.Text;

    /// <summary>"発見者：" and the finder's name on a friend's mission; empty on the player's own.</summary>
    public string OwnerText => _textOwnerUser.Active ? _textOwnerUser.Text : "";

    public bool MyMissionShown => _textMyMission.Active;

    public RaidMarks Marks => _marks;

    public string DescriptionText => _textDescription.Text;

    /// <summary>The player's own mission: the one whose finder is the player.</summary>
    protected static bool IsMine(string? ownerUserId) =>
        !string.IsNullOrEmpty(ownerUserId) && ownerUserId == UserService.SharedInstance.User?.Id;

    protected void ShowCommon(RaidMissionType type, BattleDeckType deckType, string imageAsset, string? name, int level, string? ownerUserId, string? ownerUserName,
        string? description)
    {
        Active = true;
        _marks.Show(type, deckType);
        _missionImage.Load(imageAsset);
        _textMissionName.Text = name ?? "";
        _textMissionLevel.Text = "Lv." + level.ToString(CultureInfo.InvariantCulture);
        var mine = IsMine(ownerUserId);
        _textMyMission.Active = mine;
        _textOwnerUser.Active = !mine;
        _textOwnerUser.Text = mine ? "" : "発見者：" + ownerUserName;
        _textDescription.Text = description ?? "";
    }

    /// <summary>
    /// Opens a mission: the raid screen in a normal event, else the creation event's mission screen; either's back comes
    /// to this list on <paramref name="tab"/>.
    /// </summary>
    public static void Open(EventQuetType kind, string? ownerUserId, string? id, RaidMissionIndexController.ViewType tab)
    {
        var owner = ownerUserId ?? "";
        var mission = id ?? "";
        if (kind == EventQuetType.Normal)
        {
            AppApplication.SwitchController(typeof(RaidMissionController),
                RaidMissionController.GenerateParameter(owner, mission, typeof(RaidMissionIndexController),
                    RaidMissionIndexController.GenerateParameter(typeof(EventTopController), tab)),
                null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            return;
        }
        AppApplication.SwitchController(typeof(CreationEvent.CreationMissionController),
            CreationEvent.CreationMissionController.GenerateParameter(owner, mission,
                RaidMissionIndexController.GenerateParameter(typeof(CreationEvent.CreationEventController), tab)),
            null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
    }
}

/// <summary>An open mission: its time left, and for a friend's mission not yet struck the button that refuses it.</summary>
public sealed class ActiveMissionItem : MissionItem
{
    readonly Label _textRemainingTimes = Ui.Text(TextStyle.Strong, "", TextTone.Coral, TextAlign.Right, "RemainingTimes").Middle().OneLine();
    readonly KitButton _noButton = Ui.SecondaryButton("断る", Sizes.ButtonSmall).Sounding(ButtonSounds.Back);
    readonly KitButton _missionButton = Ui.PrimaryButton("挑戦する", Sizes.ButtonSmall);

    public ActiveMissionItem() : base("RaidMissionIndices.ActiveMissionItem") => Add(
        Ui.Text(TextStyle.Caption, "残り時間", TextTone.Secondary, TextAlign.Right).Middle().Place(572, 12, 228, 18),
        _textRemainingTimes.Place(572, 30, 228, 26),
        _noButton.Place(572, 62, 96, Sizes.ButtonSmall), _missionButton.Place(680, 62, 120, Sizes.ButtonSmall));

    public UserEventRaidMissionActiveMission? Mission { get; private set; }

    public string RemainingTimesText => _textRemainingTimes.Text;

    public KitButton NoButton => _noButton;

    public KitButton MissionButton => _missionButton;

    public void Show(EventQuetType kind, UserEventRaidMissionActiveMission mission, AppSceneController screen)
    {
        Mission = mission;
        ShowCommon(mission.Type, mission.DeckType, mission.ImageAsset, mission.Name, mission.Level, mission.OwnerUserId, mission.OwnerUserName, mission.Description);
        _noButton.Active = !IsMine(mission.OwnerUserId) && !mission.Attacked;
        _textRemainingTimes.Text = RemainingTimes(mission.ExpiredAt, TimeService.SharedInstance.ServerDateTime);
        _noButton.OnClick.Set(() => screen.CommunicateServer<Protocol.Events.RaidMissions.DenySupportResponse>(
            new Protocol.Events.RaidMissions.DenySupportRequest(mission.Id), _ => Active = false, () => { }));
        _missionButton.OnClick.Set(() => Open(kind, mission.OwnerUserId, mission.Id, RaidMissionIndexController.ViewType.ActiveMission));
    }

    /// <summary>
    /// The time left as hours and minutes of the day it falls in: whole days are not counted, so 25 hours 5 minutes
    /// reads 1時間5分; an hour part of 0 leaves the hours out.
    /// </summary>
    public static string RemainingTimes(DateTimeOffset expiredAt, DateTimeOffset now)
    {
        if (expiredAt <= now)
            return "時間切れ";
        var span = expiredAt - now;
        return (span.Hours >= 1 ? span.Hours.ToString(CultureInfo.InvariantCulture) + "時間" : "") + span.Minutes.ToString(CultureInfo.InvariantCulture) + "分";
    }
}

/// <summary>A finished mission: when it was found, and the button that opens its result.</summary>
public sealed class FinishedMissionItem : MissionItem
{
    readonly Label _textDiscoveredAt = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, TextAlign.Right, "DiscoveredAt").Middle().OneLine();
    readonly KitButton _missionButton = Ui.PrimaryButton("結果を見る", Sizes.ButtonSmall);

    public FinishedMissionItem() : base("RaidMissionIndices.FinishedMissionItem") => Add(
        Ui.Text(TextStyle.Caption, "発見日時", TextTone.Secondary, TextAlign.Right).Middle().Place(572, 12, 228, 18),
        _textDiscoveredAt.Place(572, 32, 228, 22),
        _missionButton.Place(660, 62, 140, Sizes.ButtonSmall));

    public IFinishedRaidMission? Mission { get; private set; }

    public string DiscoveredAtText => _textDiscoveredAt.Text;

    public KitButton MissionButton => _missionButton;

    public void Show(EventQuetType kind, IFinishedRaidMission mission)
    {
        Mission = mission;
        ShowCommon(mission.Type, mission.DeckType, mission.ImageAsset, mission.Name, mission.Level, mission.OwnerUserId, mission.OwnerUserName, mission.Description);
        // The server writes its own offset; the row reads in the player's time, as the tops' deadlines do.
        _textDiscoveredAt.Text = mission.DiscoveredAt.ToLocalTime().ToString("MM月dd日HH時mm分", CultureInfo.InvariantCulture);
        _missionButton.OnClick.Set(() => Open(kind, mission.OwnerUserId, mission.Id, RaidMissionIndexController.ViewType.FinishedMission));
    }
}
