
/*
 * Represents a limited-time event with its period and its pictures. Initialize in EventBase reads
 * the dates, the type and the story chapter from a keyed dictionary, then calls AfterInitialize.
 * Event derives picture paths from the id and the quest type from TypeId on each read, and the
 * static path methods serve callers that have just an event id.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class EventBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string TypeId = "type_id";
        public const string StoryChapterId = "story_chapter_id";
        public const string BeganAt = "began_at";
        public const string EndedAt = "ended_at";
        public const string RewardEndedAt = "reward_ended_at";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    /// <summary>
    /// Starts at 1, which QuestType reads as Normal; 0 would read as None.
    /// </summary>
    public int TypeId { get; set; } = 1;
    public int StoryChapterId { get; set; }
    public DateTimeOffset BeganAt { get; set; }
    public DateTimeOffset EndedAt { get; set; }
    public DateTimeOffset RewardEndedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        // Passes the same 1 as the property's initial value, so the two have to be changed
        // together.
        TypeId = dictionary.GetValue(ValueKey.TypeId, 1);
        StoryChapterId = dictionary.GetValue<int>(ValueKey.StoryChapterId);
        BeganAt = dictionary.GetValue<DateTimeOffset>(ValueKey.BeganAt);
        EndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.EndedAt);
        RewardEndedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.RewardEndedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A limited-time event.</summary>
public class Event : EventBase
{
    /// <summary>
    /// Delegating keeps the file-type rule in one place: id 8 ends in 8.jpg and id 9 in 9.png.
    /// </summary>
    public string TopImageAsset => GetTopImageAsset(Id);

    public string BannerImageAsset => GetBannerImageAsset(Id);

    /// <summary>Events before 9 have JPEG top pictures, later ones PNG.</summary>
    public static string GetTopImageAsset(int id) =>
        AssetCodes.Bundle("image/event/top/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + (id < 9 ? ".jpg" : ".png"));

    /// <summary>
    /// Logos are PNG for every id; the split at 9 concerns the top pictures.
    /// </summary>
    public static string GetLogoImageAsset(int id) => AssetCodes.Bundle("image/event/toplogo/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    /// <summary>
    /// Banners are addressed as web resources, unlike the top and logo pictures, which are bundle
    /// paths.
    /// </summary>
    public static string GetBannerImageAsset(int id) => AssetCodes.WebResource("images/event/banner/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg");

    /// <summary>
    /// The cast keeps any number: 2 gives Creation, while 7 gives a value without a name and does
    /// not throw.
    /// </summary>
    public EventQuetType QuestType => (EventQuetType)TypeId;
}
