/*
 * Extends the raid mission's confirmation with a plate for the creation material a mission brings.
 * The constructor adds the plate hidden, and ShowMissionExtras then fills or hides it for the
 * mission it is given. The plate and the inherited DeckCaption are switched as opposites, so one
 * of them is active after each call.
 */
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Events.RaidMissions;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Events.CreationEvent;

/// <summary>
/// The confirmation of an open creation mission: the raid's, and the event material the mission brings, in the
/// place of the deck's caption while the mission names one.
/// </summary>
public sealed class BeforeMissionView : BeforeRaidMissionView
{
    readonly Node _materialFrame = new("MaterialFrame");
    readonly AsyncTextureLoader _materialImage = new(TextureFit.Contain, "MaterialImage");
    readonly Label _materialName = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Left, "MaterialName").Middle().OneLine(ellipsis: true);

    public BeforeMissionView(EventMissionScreen screen) : base(screen, "CreationEvent.BeforeMissionView", "クリエイトミッション")
    {
        _materialFrame.Place(80, 78, 360, 44).Add(
            new Decoration("Plate") { Radius = Box.Pill, Gradient = Palette.PaperPanel, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.7f) }.Fill(),
            Ui.Text(TextStyle.Caption, "獲得素材", TextTone.Accent, TextAlign.Center, "MaterialCaption").Middle().Place(10, 0, 72, 44),
            _materialImage.Place(84, 2, 40, 40), _materialName.Place(130, 0, 220, 44));
        Add(_materialFrame);
        _materialFrame.Active = false;
    }

    public bool MaterialShown => _materialFrame.Active;

    public string MaterialName => _materialName.Text;

    protected override void ShowMissionExtras(ViewRaidMission mission)
    {
        // A material counts only with a positive id: a missing item and one with id 0 both end as
        // null and bring the deck caption back.
        var item = mission.CreationItem is { Id: > 0 } creation ? creation : null;
        _materialFrame.Active = item != null;
        DeckCaption.Active = item == null;
        // Leaves the last picture and name in the hidden plate, so MaterialName is meaningful only
        // while MaterialShown is true.
        if (item == null)
            return;
        _materialImage.Load(item.NoFrameImageAsset);
        _materialName.Text = item.Name ?? "";
    }
}
