/*
 * Lists the steps that PackRunner plans when the options name none. Position sets the planning
 * order and, through it, the order of equally heavy items in a phase; the phase decides which
 * items wait for others.
 */
namespace Sorvell.Packer.Pipeline;

/// <summary>Every step of the pack. A new step is one line here.</summary>
public static class PackSteps
{
    /// <summary>
    /// Each call makes new step objects. Once a step is taken off the list, the next clean run
    /// sweeps its files.
    /// </summary>
    public static IReadOnlyList<IPackStep> All() =>
    [
        new Art.CastStep(),
        new Art.PlaceStep(),
        new Art.StillStep(),
        new Art.QuestArtStep(),
        new Art.CardStep(),
        new Art.CardKitStep(),
        new Art.TitleStep(),
        new Art.MovieStep(),
        new Art.SpriteAnimStep(),
        new Art.SkinPicturesStep(),
        new Art.TutorialArtStep(),
        new Art.RewardPicturesStep(),
        new Art.CommunityArtStep(),
        new Art.HomeArtStep(),
        new Art.EventArtStep(),
        new Art.MissionMarksStep(),
        new Art.GachaArtStep(),
        new Art.RoomArtStep(),
        new Art.AnimationStep(),
        new Audio.SoundStep(),
        new Audio.VoiceStep(),
        new Data.MasterStep(),
        new Formats.PagesStep(),
        new Puppets.PuppetStep(),
        new Art.TitleLayersStep(),
        new Formats.IndexStep(),
    ];
}
