/*
 * Lists a character's voices in a scrolling window and acts on the row that is tapped. Show copies
 * the voices with their states, and the pooled list fills a row from that copy whenever it needs
 * one. A row passes its tap to OnClicked, which either explains the lock or has the character
 * controller play the voice. Closing hides the list and then runs the completion given to Show.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;
using VoiceStatus = Sorvell.Data.Records.CharacterRooms.PlayableVoiceStatus;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// The student's room voices with their state: a tap on one she has unlocked makes her say it (its motion, voice,
/// balloon and timed motions); a tap on a locked one tells how to unlock it. New and played voices look alike.
/// </summary>
public sealed class VoiceListView : Node
{
    public const float RowHeight = 64;

    readonly CharacterController _characterController;
    readonly KitButton _closeButton = Ui.SecondaryButton("とじる").Sounding(ButtonSounds.Back);
    readonly PooledList _scrollRectPooling;
    /// <summary>
    /// An indexed copy, since the pooled list asks for rows by number. Show replaces it before it
    /// fills the list.
    /// </summary>
    List<(CharacterRoomPlayableVoice Voice, VoiceStatus Status)> _voices = [];
    Action? _completion;

    public VoiceListView(CharacterController characterController) : base("VoiceListView")
    {
        _characterController = characterController;
        Fill();
        var window = Ui.Window("ボイス", WindowSize.S);
        AddChild(window).Place(Space.L, 120, 504, 460);
        window.Size = new Vector2(504, 460);
        var list = Ui.ScrollArea(444, 300, out var view);
        window.Add(list.Place(30, 84, 444, 300), _closeButton.At(0.5f, 0, 0, 24));
        // The fixed height must equal the height that VoiceListItem gives itself, so both use
        // RowHeight.
        _scrollRectPooling = view.Attach(new PooledList(view, () => new VoiceListItem(), HeightSource.Fixed(RowHeight)) { Spacing = new Vector2(0, Space.S) });
        Active = false;
    }

    public KitButton CloseButton => _closeButton;

    /// <summary>
    /// Sorted by index, so that the result follows the list's order whatever order the pool holds
    /// its cells in.
    /// </summary>
    public IReadOnlyList<VoiceListItem> Rows => [.. _scrollRectPooling.ShownCells.Select(c => c.Value).OfType<VoiceListItem>().OrderBy(r => r.Index)];

    public void Show(OrderedDictionary<CharacterRoomPlayableVoice, VoiceStatus> voiceStatuses, int characterId, Action? completion)
    {
        _completion = completion;
        _voices = [.. voiceStatuses.Select(p => (p.Key, p.Value))];
        Active = true;
        _scrollRectPooling.Show<VoiceListItem>(_voices.Count, (i, row) =>
        {
            // Taken out here so that the tap handler keeps this voice and status and does not look
            // them up by index later.
            var (voice, status) = _voices[i];
            row.Set(i, voice.Name ?? "", status, () => OnClicked(voice, status));
        });
    }

    void OnClicked(CharacterRoomPlayableVoice voice, VoiceStatus status)
    {
        // Only Locked is treated apart; any other status plays the voice.
        if (status == VoiceStatus.Locked)
        {
            ModalDialog.ShowOK("解放条件", voice.UnlockConditionText);
            return;
        }
        _characterController.Play(voice);
    }

    /// <summary>Closes the list; its completion runs once.</summary>
    public void OnCanceled()
    {
        Active = false;
        var completion = _completion;
        // Cleared before it is invoked: a second cancel then runs nothing, and a completion that
        // calls Show again keeps the new one it passes.
        _completion = null;
        completion?.Invoke();
    }
}

/// <summary>A voice's row: its name, a play mark, and the lock while it is locked.</summary>
public sealed class VoiceListItem : Button
{
    readonly Label _text = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "VoiceName").OneLine(ellipsis: true);
    readonly Node _lockImage = new("Lock");
    readonly Node _playMark = new("PlayMark");

    public VoiceListItem() : base("VoiceListItem")
    {
        this.Sized(430, VoiceListView.RowHeight);
        _lockImage.Add(
            new Decoration("Veil") { Radius = Sizes.CellRadius, Color = Palette.Mist.WithAlpha(0.75f) }.Fill(),
            Ui.Icon("lock", 24, Palette.InkSecondary).At(1, 0.5f, -28, 0));
        _playMark.Add(
            new Decoration("Round") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo }.Fill(),
            Ui.Icon("voice", 20, Palette.OnDark).At(0.5f, 0.5f));
        // The lock layer comes last, so its veil covers the whole row, play mark and name
        // included.
        Add(Ui.ItemFrame().Fill(), _playMark.Place(14, 12, 40, 40), _text.Place(68, 17, 300, 30), _lockImage.Fill());
    }

    /// <summary>
    /// The row's place in the list, not in the pool; it changes when the row is filled for another
    /// voice.
    /// </summary>
    public int Index { get; private set; }

    public string VoiceName => _text.Text;

    public bool Locked => _lockImage.Active;

    /// <summary>
    /// Must write everything a voice can change, since a row may have shown another voice before.
    /// That is why the lock is switched both on and off here.
    /// </summary>
    public void Set(int index, string voiceName, VoiceStatus status, Action onClicked)
    {
        Index = index;
        _text.Text = voiceName;
        _lockImage.Active = status == VoiceStatus.Locked;
        // Set takes the place of the handler from the row's last use, so a tap reaches only the
        // voice shown now.
        OnClick.Set(() =>
        {
            ButtonSounds.Play(ButtonSounds.Tap);
            onClicked();
        });
    }
}
