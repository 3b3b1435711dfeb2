/*
 * Defines the concrete steps of a story script, each turning its entry into calls on the context
 * or on ScriptMedia. Constructors read the entry and form asset codes, Ready may start preloads,
 * and Execute acts and sees that the completion is called. Commands differ mainly in when that
 * happens: some complete before Execute returns, some hand the completion to the context, and
 * SetStillImage waits for its texture. The still and background commands share ScriptRequests
 * tickets, which keep a late load from replacing the result of a newer command.
 */
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Vantor.Utilities;

namespace Sorvell.Data.Scripts.Commands;

/// <summary>Commands that act at once and complete before returning.</summary>
public abstract class InstantCommand : Command
{
    public override float LoadWeight => 0f;
    public override bool BreakIfBuildingScene => false;
    public override void Ready() { }

    /// <summary>
    /// Sealed so that subclasses supply only Act and cannot forget the completion or call it twice.
    /// Act must finish its work before it returns, because the runner may go on straight
    /// afterwards.
    /// </summary>
    public sealed override void Execute(IContext context, Action completion)
    {
        Act(context);
        completion();
    }

    protected abstract void Act(IContext context);
}

/// <summary>
/// Passes the completion to the context, so the script stays at this step until the context calls
/// it.
/// </summary>
public sealed class Touch(IDictionary<string, object?> m) : Command
{
    public IDictionary<string, object?>? Parts { get; } = m.GetValue<IDictionary<string, object?>>("parts");
    public override float LoadWeight => 0f;
    public override bool BreakIfBuildingScene => true;
    public override void Ready() { }
    public override void Execute(IContext context, Action completion) => context.Touch(Parts, completion);
}

/// <summary>
/// Like Touch, leaves the completion to the context, which may never call it when the choice ends
/// the script.
/// </summary>
public sealed class Select(IDictionary<string, object?> m) : Command
{
    public IDictionary<string, object?>? Selections { get; } = m.GetValue<IDictionary<string, object?>>("selections");
    public override float LoadWeight => 0f;
    public override bool BreakIfBuildingScene => true;
    public override void Ready() { }
    public override void Execute(IContext context, Action completion) => context.Select(Selections, completion);
}

/// <summary>What an update_puppet entry says of a character model; each part only when its key is present.</summary>
public sealed class PuppetState
{
    public string? Id { get; set; }
    public PuppetAsset? Asset { get; set; }
    public string? Motion { get; set; }
    public string? Expression { get; set; }
    /// <summary>
    /// Null means the entry gave no position, which the context can tell apart from an explicit 0.
    /// PositionY is not nullable and makes no such distinction.
    /// </summary>
    public float? Position { get; set; }
    public float PositionY { get; set; }
}

public sealed class UpdatePuppet : Command
{
    public UpdatePuppet(IDictionary<string, object?> m)
    {
        State = new PuppetState
        {
            Id = m.GetValue<string>("id"),
            Motion = m.GetValue<string>("motion"),
            Expression = m.GetValue<string>("expression"),
            Position = m.ContainsKey("position") ? m.GetValue<float?>("position") : null,
            PositionY = m.GetValue<float>("position_y"),
        };
        // Runs after State is built because the asset needs the motion and expression read there.
        // Without the key, Asset stays null and the update carries no new model; a key with a null
        // value still creates an asset, from an empty code.
        if (m.ContainsKey("asset_code"))
            State.Asset = PuppetAsset.CreateDefault(m.GetValue<string>("asset_code") ?? "", State.Motion, State.Expression);
    }

    public PuppetState State { get; }
    public override float LoadWeight => Loads;
    public override bool BreakIfBuildingScene => false;
    /// <summary>
    /// Starts the load without a callback, so nothing here waits for it. Execute passes on the same
    /// asset object, whether or not its load has finished.
    /// </summary>
    public override void Ready() => State.Asset?.LoadAsync(null);

    public override void Execute(IContext context, Action completion) =>
        context.UpdatePuppet(State.Id, State.Asset, State.Motion, State.Expression, State.Position, State.PositionY, completion);
}

/// <summary>What an update_character entry shows in a talk slot.</summary>
public sealed class CharacterState
{
    public string? Id { get; set; }
    public string? Body { get; set; }
    public string? Expression { get; set; }
    /// <summary>
    /// Null lets UpdateCharacter.Position fall back to the slot. With the id "right", no position
    /// gives 1, while an explicit 0 stays 0 and puts the character on the left.
    /// </summary>
    public float? Position { get; set; }
    public bool Active { get; set; } = true;
    public Vector2? ExpressionPosition { get; set; }
}

public sealed class UpdateCharacter : Command
{
    public UpdateCharacter(IDictionary<string, object?> m)
    {
        // Character and pose go into both the body and the expression code, so the two pictures
        // belong to the same pose. An empty expression gives null instead of a code, and a missing
        // id becomes "", which lands in the centre unless a position is given.
        var character = m.GetValue<string>("character");
        var pose = m.GetValue<string>("pose");
        var expression = m.GetValue<string>("expression");
        State = new CharacterState
        {
            Id = m.GetValue<string>("id") ?? "",
            Body = Character.GetTalkBodyAsset(character, m.GetValue<string>("dress"), pose),
            Expression = string.IsNullOrEmpty(expression) ? null : Character.GetTalkExpressionAsset(character, pose, expression),
            Position = m.ContainsKey("position") ? m.GetValue<float?>("position") : null,
            Active = m.GetValue("active", true),
            ExpressionPosition = m.GetValue("expression_position") is IDictionary<string, object?> at
                ? new Vector2(at.GetValue<float>("x"), at.GetValue<float>("y")) : null,
        };
    }

    /// <summary>A slot shown from code: empty codes give no picture.</summary>
    public UpdateCharacter(string? id, string? bodyAssetCode, string? expressionAssetCode, float position, bool active) =>
        State = new CharacterState
        {
            Id = id,
            Body = string.IsNullOrEmpty(bodyAssetCode) ? null : bodyAssetCode,
            Expression = string.IsNullOrEmpty(expressionAssetCode) ? null : expressionAssetCode,
            Position = position,
            Active = active,
        };

    public CharacterState State { get; }

    /// <summary>The explicit position, else the slot's: right 1, left 0, anything else the centre.</summary>
    public float Position => State.Position ?? State.Id switch { "right" => 1f, "left" => 0f, _ => 0.5f };

    public override float LoadWeight => Loads;
    public override bool BreakIfBuildingScene => false;

    public override void Ready()
    {
        // The body is preloaded as a texture and the expression as a sprite; each is skipped when
        // it has no code.
        if (State.Body is not null)
            ScriptMedia.Current.PreloadTexture(State.Body);
        if (State.Expression is not null)
            ScriptMedia.Current.PreloadSprite(State.Expression);
    }

    public override void Execute(IContext context, Action completion)
    {
        // Without a body the slot is cleared with the same arguments as RemoveCharacter uses, and
        // any expression, position or active flag in State is ignored.
        if (State.Body is not null)
            context.UpdateCharacter(State.Id, State.Body, State.Expression, Position, State.Active, State.ExpressionPosition);
        else
            context.UpdateCharacter(State.Id, null, null, null, false, null);
        completion();
    }
}

public sealed class RemoveCharacter(IDictionary<string, object?> m) : InstantCommand
{
    /// <summary>
    /// A missing id becomes "", as in UpdateCharacter, so both commands address the same slot.
    /// </summary>
    public string Id { get; } = m.GetValue<string>("id") ?? "";
    protected override void Act(IContext context) => context.UpdateCharacter(Id, null, null, null, false, null);
}

public sealed class DeletePuppet(IDictionary<string, object?> m) : InstantCommand
{
    /// <summary>
    /// A missing id stays null here and reaches the context as null, as it does in UpdatePuppet.
    /// </summary>
    public string? Id { get; } = m.GetValue<string>("id");
    protected override void Act(IContext context) => context.DeletePuppet(Id);
}

/// <summary>
/// Completes when the context says so, so later commands wait for the status effect.
/// </summary>
public sealed class ModifyStatus(IDictionary<string, object?> m) : Command
{
    public IDictionary<string, object?>? StatusDiffMap { get; } = m.GetValue<IDictionary<string, object?>>("status_diff_map");
    public override float LoadWeight => 0f;
    public override bool BreakIfBuildingScene => false;
    public override void Ready() { }
    public override void Execute(IContext context, Action completion) => context.PlayModifyStatusEffect(StatusDiffMap, completion);
}

/// <summary>Plays a voice and completes at once; the model's lips follow once the voice has started.</summary>
public sealed class PlayVoice(IDictionary<string, object?> m) : Command
{
    public string? Asset { get; } = m.GetValue<string>("asset_code");
    public string? PuppetId { get; } = m.GetValue<string>("puppet_id");
    public override float LoadWeight => Loads;
    public override bool BreakIfBuildingScene => true;

    public override void Ready()
    {
        // The setting governs only the preload; Execute asks for the voice either way.
        if (LocalUserSetting.SharedInstance.DownloadVoice)
            ScriptMedia.Current.PreloadClip(Asset);
    }

    public override void Execute(IContext context, Action completion)
    {
        // The callback may run after completion, when the script has already moved on, so it must
        // not rely on this still being the current command.
        ScriptMedia.Current.PlayVoice(Asset, () => context.LipSync(PuppetId));
        completion();
    }
}

/// <summary>A sound effect or music named by its asset code: preloaded while the scene is built, played at once.</summary>
public abstract class PlayClip(IDictionary<string, object?> m) : Command
{
    public string? Asset { get; } = m.GetValue<string>("asset_code");
    public override float LoadWeight => Loads;
    public override void Ready() => ScriptMedia.Current.PreloadClip(Asset);

    protected abstract void Play(string? asset);

    public override void Execute(IContext context, Action completion)
    {
        Play(Asset);
        completion();
    }
}

public sealed class PlaySound(IDictionary<string, object?> m) : PlayClip(m)
{
    /// <summary>
    /// A sound ends the scene-building prefix, whereas PlayBGM does not, so music can start as part
    /// of setting up the scene.
    /// </summary>
    public override bool BreakIfBuildingScene => true;
    protected override void Play(string? asset) => ScriptMedia.Current.PlaySound(asset);
}

public sealed class PlayBGM(IDictionary<string, object?> m) : PlayClip(m)
{
    public override bool BreakIfBuildingScene => false;
    protected override void Play(string? asset) => ScriptMedia.Current.PlayMusic(asset);
}

/// <summary>Shows a still; the one command that completes only after its own load.</summary>
public sealed class SetStillImage(IDictionary<string, object?> m) : Command
{
    public string Asset { get; } = AssetDictionary.GetStillImageAsset(m.GetValue<string>("id"));
    public override float LoadWeight => Loads;
    public override bool BreakIfBuildingScene => false;
    public override void Ready() => ScriptMedia.Current.PreloadTexture(Asset);

    public override void Execute(IContext context, Action completion)
    {
        // Taken before the load starts, so that any later still command makes this request
        // outdated. If still A loads slowly and B is requested meanwhile, A's texture is dropped
        // when it arrives.
        var ticket = ScriptRequests.Next(context, ScriptRequests.Channel.Still);
        ScriptMedia.Current.LoadTexture(Asset, texture =>
        {
            // A failed load gives null and leaves the present still in place, since passing null
            // on would remove it.
            if (texture is not null && ScriptRequests.IsLatest(context, ScriptRequests.Channel.Still, ticket))
                context.SetStillImage(texture);
            // Outside the check on purpose: a failed or outdated load must also complete, or the
            // script would stop here.
            completion();
        });
    }
}

public sealed class RemoveStillImage : InstantCommand
{
    protected override void Act(IContext context)
    {
        // The ticket itself is not used. Taking it outdates a still that is loading, which could
        // otherwise appear after the removal.
        ScriptRequests.Next(context, ScriptRequests.Channel.Still);
        context.SetStillImage(null);
    }
}

/// <summary>Starts loading a background and completes at once; the picture reaches the context when it arrives.</summary>
public sealed class SetBackground(IDictionary<string, object?> m) : Command
{
    public string? Asset { get; } = AssetDictionary.GetBackgroundImage(m.GetValue<string>("id"), m.GetValue<string>("timezone"));
    public string? DisplayName { get; } = m.GetValue<string>("display_name");
    public override float LoadWeight => Loads;
    public override bool BreakIfBuildingScene => false;
    public override void Ready() => ScriptMedia.Current.PreloadTexture(Asset);

    public override void Execute(IContext context, Action completion)
    {
        // Backgrounds have their own channel, so a still command does not outdate a background
        // load.
        var ticket = ScriptRequests.Next(context, ScriptRequests.Channel.Background);
        ScriptMedia.Current.LoadTexture(Asset, texture =>
        {
            // Unlike SetStillImage, passes a null texture on, so the display name reaches the
            // context even when no picture was loaded.
            if (ScriptRequests.IsLatest(context, ScriptRequests.Channel.Background, ticket))
                context.SetBackground(texture, DisplayName);
        });
        // Does not wait for the picture, so another SetBackground may run while this one is
        // loading; the ticket then lets only the newer one through.
        completion();
    }
}

/// <summary>
/// Completes as soon as the context has been told, without waiting for the quake to end.
/// </summary>
public sealed class Quake : Command
{
    public override float LoadWeight => 0f;
    public override bool BreakIfBuildingScene => true;
    public override void Ready() { }

    public override void Execute(IContext context, Action completion)
    {
        context.Quake();
        completion();
    }
}

/// <summary>An emotion effect at a character; an entry without "position" plays at the character itself.</summary>
public sealed class PlayEmotionEffect(IDictionary<string, object?> m) : Command
{
    public string? Id { get; } = m.GetValue<string>("id");
    public string? Effect { get; } = m.GetValue<string>("effect");

    /// <summary>
    /// A "position" that is not a map counts as absent and gives zero.
    /// </summary>
    public Vector2 Position { get; } = m.GetValue("position") is IDictionary<string, object?> at
        ? new Vector2(at.GetValue<float>("x"), at.GetValue<float>("y")) : Vector2.Zero;

    public override float LoadWeight => 0f;
    public override bool BreakIfBuildingScene => true;
    /// <summary>
    /// Preloads the emotion effects as a group; the effect named by this entry is not passed.
    /// </summary>
    public override void Ready() => ScriptMedia.Current.PreloadEmotionEffects();

    public override void Execute(IContext context, Action completion)
    {
        context.PlayEmotionEffect(Id, Effect, Position);
        completion();
    }
}

/// <summary>A named effect that the context plays with the whole entry's data; completes at once.</summary>
public abstract class EffectCommand(IDictionary<string, object?> m) : Command
{
    public string? EffectName { get; } = m.GetValue<string>("id");
    /// <summary>
    /// This is the entry's own map, not a copy, so a change made through it also changes the script
    /// entry.
    /// </summary>
    public IDictionary<string, object?> Statement { get; } = m;
    public override float LoadWeight => 0f;
    public override bool BreakIfBuildingScene => true;
    public override void Ready() { }

    protected abstract void Play(IContext context);

    /// <summary>
    /// Subclasses only choose the context method in Play. That method has no callback, so the
    /// script does not wait for the effect to end.
    /// </summary>
    public override void Execute(IContext context, Action completion)
    {
        Play(context);
        completion();
    }
}

/// <summary>An effect played once.</summary>
public sealed class PlayOneShotEffect(IDictionary<string, object?> m) : EffectCommand(m)
{
    protected override void Play(IContext context) => context.PlayOneShotEffect(EffectName, Statement);
}

/// <summary>An effect played as a scene of several parts.</summary>
public sealed class PlayShotEffect(IDictionary<string, object?> m) : EffectCommand(m)
{
    protected override void Play(IContext context) => context.PlayShotEffect(EffectName, Statement);
}
