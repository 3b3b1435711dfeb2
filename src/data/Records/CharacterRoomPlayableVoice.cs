/*
 * Describes a voice line that can be replayed, with its text, motions, unlock condition and sound
 * file. The base's Initialize copies the columns and then calls AfterInitialize, which turns the
 * raw motion table into one keyed by seconds. Through ICharacterMessage the record can be played
 * like a room line or a dress, and the voice code is worked out from FileName whenever it is read.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class CharacterRoomsPlayableVoiceBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string CharacterId = "character_id";
        public const string Name = "name";
        public const string FileName = "file_name";
        /// <summary>
        /// The condition is stored as a type and a value; nothing in this class evaluates it.
        /// </summary>
        public const string ConditionTypeId = "condition_type_id";
        public const string ConditionValue = "condition_value";
        public const string Text = "text";
        public const string MotionMapBase = "motion_map";
        public const string OrderNum = "order_num";
        public const string UnlockConditionText = "unlock_condition_text";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int CharacterId { get; set; }
    public string? Name { get; set; }
    public string? FileName { get; set; }
    public int ConditionTypeId { get; set; }
    public int ConditionValue { get; set; }
    public string? Text { get; set; }
    /// <summary>
    /// Raw form of the motions with text keys, kept beside the converted MotionMap.
    /// </summary>
    public IDictionary<string, object?>? MotionMapBase { get; set; }
    public int OrderNum { get; set; }
    public string? UnlockConditionText { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        FileName = dictionary.GetValue<string>(ValueKey.FileName);
        ConditionTypeId = dictionary.GetValue<int>(ValueKey.ConditionTypeId);
        ConditionValue = dictionary.GetValue<int>(ValueKey.ConditionValue);
        Text = dictionary.GetValue<string>(ValueKey.Text);
        MotionMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.MotionMapBase);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        UnlockConditionText = dictionary.GetValue<string>(ValueKey.UnlockConditionText);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Stays last, because MotionMap is derived from the raw table read above.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A voice the player can replay, shared by id.</summary>
public class CharacterRoomPlayableVoice : CharacterRoomsPlayableVoiceBase, ICachableEntity, ICharacterMessage
{
    /// <summary>Seconds from the start of the message to the motion started then; null without a motion table.</summary>
    public OrderedDictionary<float, string>? MotionMap { get; private set; }

    /// <summary>
    /// The lookup is for second 0 exactly, so motions that begin later are not reported as the
    /// initial one.
    /// </summary>
    string? MotionAtStart => MotionMap is not null && MotionMap.TryGetValue(0f, out var m) ? m : null;

    /// <summary>
    /// Replaces MotionMap as a whole on each Initialize; without a raw table it becomes null.
    /// </summary>
    public override void AfterInitialize(IDictionary<string, object?> dictionary) =>
        MotionMap = MotionMapBase?.ConvertToDictionary<float, string>();

    /// <summary>
    /// Display form of the stored text with slashes as line breaks; a base-typed reference still
    /// returns the raw text.
    /// </summary>
    public new string UnlockConditionText => base.UnlockConditionText.SlashToNewLine();

    /// <summary>
    /// Constant, as VoiceAsset gives a non-null code for each record: for character 5 the file name
    /// "hello" becomes "web:voice/character/5/hello.wav", and a name that already starts with
    /// "web:" is used whole. The prefix test is ordinal, so "WEB:" does not count.
    /// </summary>
    public bool VoiceExists => true;

    /// <summary>A "web:" file name as it stands; any other under the character's voice folder.</summary>
    public string? VoiceAsset => FileName is { } f && f.StartsWith("web:", StringComparison.Ordinal) ? f : Character.GetVoiceAsset(CharacterId, FileName);

    /// <summary>
    /// Null both without a motion table and for a table with no entry at second 0.
    /// </summary>
    public string? InitialMotion => MotionAtStart;
}
