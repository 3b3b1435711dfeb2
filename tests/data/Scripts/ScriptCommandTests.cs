/*
 * Runs single script commands from JSON against a fake stage and checks what ends up on it. Make
 * turns a JSON text into a Command and Run executes it; picture commands then ask
 * ScriptMedia.Current, which the tests set to a SlowMedia that keeps every completion. Answering
 * those completions late or out of order shows which pictures the commands still let through to
 * the Stage. The last test installs no media and looks at the text and ids that reach the stage
 * when the entry leaves them out.
 */
using System.Numerics;
using SkiaSharp;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Graphics;

namespace Sorvell.Data.Tests.Scripts;

public sealed class ScriptCommandTests
{
    /// <summary>Picture loads that stay pending until the test answers them, in any order.</summary>
    sealed class SlowMedia : IScriptMedia
    {
        /// <summary>
        /// Completions in the order they were asked for, so an index stands for a request. Entries
        /// stay after being answered, which keeps later indexes fixed.
        /// </summary>
        public readonly List<Action<Texture?>> Pending = [];
        public void PreloadClip(string? assetCode) { }
        public void PreloadTexture(string? assetCode) { }
        public void PreloadSprite(string? assetCode) { }
        public void PreloadEmotionEffects() { }
        public void LoadTexture(string? assetCode, Action<Texture?> completion) => Pending.Add(completion);
        public void PlayVoice(string? assetCode, Action started) => started();
        public void PlaySound(string? assetCode) { }
        public void PlayMusic(string? assetCode) { }
    }

    /// <summary>Keeps what reached the stage last.</summary>
    sealed class Stage : IContext
    {
        public Texture? Background;
        public Texture? Still;
        public readonly List<string?> Lines = [];
        /// <summary>
        /// Ids passed to UpdateCharacter, in call order; the removal of a character is seen here
        /// too.
        /// </summary>
        public readonly List<string?> Slots = [];
        public void UpdateCharacter(string? id, string? texture, string? expressionTexture, float? position, bool active, Vector2? expressionPosition) => Slots.Add(id);
        public void UpdatePuppet(string? id, PuppetAsset? asset, string? motion, string? expression, float? position, float positionY, Action complete) => complete();
        public void DeletePuppet(string? id) { }
        public void Talk(string? speaker, string? text, Talk.BalloonType balloon, Talk.SlideAnimationType slide, Action callback)
        {
            Lines.Add(text);
            // Answers at once, so a command that waits for the player never stays open in these
            // tests.
            callback();
        }
        public void Select(IDictionary<string, object?>? selection, Action callback) => callback();
        public void Touch(IDictionary<string, object?>? touchableParts, Action callback) => callback();
        public void PlayModifyStatusEffect(IDictionary<string, object?>? statusDiffMap, Action callback) => callback();
        public void LipSync(string? puppetId) { }
        public void SetStillImage(Texture? texture) => Still = texture;
        public void SetBackground(Texture? texture, string? displayName) => Background = texture;
        public void Quake() { }
        public void PlayEmotionEffect(string? id, string? emotionName, Vector2 position) { }
        public void PlayOneShotEffect(string? effectName, IDictionary<string, object?> statement) { }
        public void PlayShotEffect(string? effectName, IDictionary<string, object?> statement) { }
    }

    /// <summary>
    /// Makes a new object on each call, so that Assert.Same can tell two pictures apart by
    /// reference.
    /// </summary>
    static Texture Picture(string name) => new(SKImage.Create(new SKImageInfo(1, 1)), 1, name);

    /// <summary>
    /// The cast needs a JSON object at the top level; an array would throw here and not in the
    /// command.
    /// </summary>
    static Command Make(string json) => Command.Create((IDictionary<string, object?>)Vantor.Utilities.JsonTree.Parse(json)!)!;

    /// <summary>
    /// The completion does nothing, because these tests look at the stage and not at when a command
    /// ends.
    /// </summary>
    static void Run(Command command, IContext context) => command.Execute(context, static () => { });

    // The load order names which request is answered when: 0 the first asked, 1 the second.
    [Theory]
    [InlineData("""{"command": "set_background", "id": "a"}""", """{"command": "set_background", "id": "b"}""", false)]
    [InlineData("""{"command": "set_still_image", "id": "a"}""", """{"command": "set_still_image", "id": "b"}""", true)]
    public void A_picture_that_arrives_after_a_newer_request_is_dropped(string first, string second, bool still)
    {
        using var _ = new TestWorld();
        var media = new SlowMedia();
        ScriptMedia.Current = media;
        var stage = new Stage();
        Run(Make(first), stage);
        Run(Make(second), stage);
        var (older, newer) = (Picture("older"), Picture("newer"));
        // The newer request is answered first and shown. The older answer, coming last, would
        // replace it if arrival order alone decided.
        media.Pending[1](newer);
        media.Pending[0](older);
        Assert.Same(newer, still ? stage.Still : stage.Background);
    }

    [Fact]
    public void A_still_that_arrives_after_its_removal_or_a_rewind_is_dropped()
    {
        using var _ = new TestWorld();
        var media = new SlowMedia();
        ScriptMedia.Current = media;
        var stage = new Stage();
        Run(Make("""{"command": "set_still_image", "id": "a"}"""), stage);
        Run(Make("""{"command": "remove_still_image"}"""), stage);
        // The picture was asked for before the removal, so its arrival must not bring the still
        // back.
        media.Pending[0](Picture("late"));
        Assert.Null(stage.Still);

        Run(Make("""{"command": "set_still_image", "id": "a"}"""), stage);
        Run(Make("""{"command": "set_background", "id": "a"}"""), stage);
        // Both requests are open at this point; the call must make the stage refuse the two
        // answers below.
        ScriptRequests.Invalidate(stage);
        // Indexes go on from the first half: 0 was the still answered above, 1 is this still and 2
        // the background. This counts on the removal having asked for no picture.
        media.Pending[1](Picture("late still"));
        media.Pending[2](Picture("late background"));
        Assert.Null(stage.Still);
        Assert.Null(stage.Background);
    }

    [Fact]
    public void A_talk_without_text_and_a_character_without_id_have_the_empty_text()
    {
        using var _ = new TestWorld();
        var stage = new Stage();
        Run(Make("""{"command": "talk", "speaker": "みのは"}"""), stage);
        Run(Make("""{"command": "remove_character"}"""), stage);
        Run(Make("""{"command": "update_character", "character": "1", "dress": "default", "pose": "1"}"""), stage);
        Assert.Equal([""], stage.Lines);
        // One entry comes from remove_character and one from update_character. Neither JSON has an
        // "id", and both must pass "" and not null.
        Assert.Equal(["", ""], stage.Slots);
    }
}
