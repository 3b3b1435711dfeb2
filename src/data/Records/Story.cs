
/*
 * Fills a story episode record from a string-keyed dictionary and derives what a screen shows of
 * it. Initialize assigns the properties of StoryBase and then calls the AfterInitialize hook.
 * Story adds only computed members: the typed story kind, the joined title, the split unlock
 * conditions and a placeholder picture. They are worked out from the stored fields at each read,
 * so they need no refresh when a field is set later.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>
/// The numbers are data, not just labels: Story.Type casts the stored type_id straight to this
/// enum, so renumbering a member would change how existing records read.
/// </summary>
public enum StoryType
{
    Main = 1,
    Sub = 2,
    Love = 3,
    Other = 4,
}

public class StoryBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string SubTitle = "sub_title";
        public const string Title = "title";
        public const string ChapterId = "chapter_id";
        public const string CharacterId = "character_id";
        public const string WriterId = "writer_id";
        public const string OrderNum = "order_num";
        public const string TypeId = "type_id";
        public const string PeriodTypeId = "period_type_id";
        /// <summary>
        /// The property name ends in Base but the key does not; the key must match the incoming
        /// data.
        /// </summary>
        public const string ContentMapsBase = "content_maps";
        public const string UsableSubstoryTicket = "usable_substory_ticket";
        public const string UsableSubstoryTicketBeganAt = "usable_substory_ticket_began_at";
        public const string UnlockMessage = "unlock_message";
        public const string UnlockConditionText = "unlock_condition_text";
        public const string GroupStoryIdsBase = "group_story_ids";
        public const string UnlockNextStory = "unlock_next_story";
        public const string ReleaseVersionId = "release_version_id";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? SubTitle { get; set; }
    public string? Title { get; set; }
    public int ChapterId { get; set; }
    public int CharacterId { get; set; }
    public int WriterId { get; set; }
    public int OrderNum { get; set; }
    public int TypeId { get; set; }
    /// <summary>
    /// Holds the value exactly as assigned; the fallback is applied in the getter. A stored 0 or -1
    /// therefore reads as 15, the id of the "その他" entry in ChapterPeriodType, while a stored 4
    /// reads as 4.
    /// </summary>
    int _periodTypeId;

    /// <summary>The story's period; a stored value below 1 reads as 15.</summary>
    public int PeriodTypeId { get => _periodTypeId < 1 ? 15 : _periodTypeId; set => _periodTypeId = value; }
    /// <summary>
    /// Untyped elements as they arrive; nothing here converts them. It starts as an empty list, so
    /// it can be enumerated before Initialize has run.
    /// </summary>
    public List<object?> ContentMapsBase { get; set; } = [];
    public bool UsableSubstoryTicket { get; set; }
    public DateTimeOffset UsableSubstoryTicketBeganAt { get; set; }
    public string? UnlockMessage { get; set; }
    public string? UnlockConditionText { get; set; }
    public List<object?> GroupStoryIdsBase { get; set; } = [];
    public bool UnlockNextStory { get; set; }
    public int ReleaseVersionId { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        SubTitle = dictionary.GetValue<string>(ValueKey.SubTitle);
        Title = dictionary.GetValue<string>(ValueKey.Title);
        ChapterId = dictionary.GetValue<int>(ValueKey.ChapterId);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        WriterId = dictionary.GetValue<int>(ValueKey.WriterId);
        OrderNum = dictionary.GetValue<int>(ValueKey.OrderNum);
        TypeId = dictionary.GetValue<int>(ValueKey.TypeId);
        PeriodTypeId = dictionary.GetValue<int>(ValueKey.PeriodTypeId);
        ContentMapsBase = dictionary.GetList<object?>(ValueKey.ContentMapsBase);
        UsableSubstoryTicket = dictionary.GetValue<bool>(ValueKey.UsableSubstoryTicket);
        UsableSubstoryTicketBeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UsableSubstoryTicketBeganAt);
        UnlockMessage = dictionary.GetValue<string>(ValueKey.UnlockMessage);
        UnlockConditionText = dictionary.GetValue<string>(ValueKey.UnlockConditionText);
        GroupStoryIdsBase = dictionary.GetList<object?>(ValueKey.GroupStoryIdsBase);
        UnlockNextStory = dictionary.GetValue<bool>(ValueKey.UnlockNextStory);
        ReleaseVersionId = dictionary.GetValue<int>(ValueKey.ReleaseVersionId);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Comes after the assignments so that an override can derive state from a filled record.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>One readable story episode. Not cachable: every conversion makes a new object.</summary>
public class Story : StoryBase
{
    /// <summary>
    /// The cast is unchecked: a TypeId of 3 gives Love, but 0 or 9 gives a value that matches no
    /// member, without an exception. A switch on it needs a default branch.
    /// </summary>
    public StoryType Type => (StoryType)TypeId;

    /// <summary>
    /// Joined with two spaces. A null part counts as empty text but the spaces stay, so "A" with no
    /// subtitle gives "A" followed by two spaces.
    /// </summary>
    public string DisplayTitle => Title + "  " + SubTitle;

    /// <summary>The unlock conditions, split at "/" (empty pieces kept); null without a condition text.</summary>
    public string[]? UnlockConditionTexts => UnlockConditionText?.Split('/');

    /// <summary>The placeholder picture of a story.</summary>
    public string DefaultImageAsset => AssetCodes.WebResource("images/story/frame/content/default.jpg");
}
