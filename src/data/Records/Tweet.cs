/*
 * Fills a tweet record from a string-keyed dictionary. Text, id and addresses go through ReadText,
 * which turns any present value into a string, while the time uses the typed GetValue. There is no
 * AfterInitialize hook here, so a subclass that needs derived state overrides Initialize itself.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class Tweet : Entity
{
    public abstract class ValueKey
    {
        public const string Text = "text";
        public const string Id = "id";
        public const string CreatedAt = "created_at";
        public const string ProfileImageURL = "profile_image_url";
        public const string URL = "url";
        public const string PhotoImageURL = "photo_url";
        public const string PhotoLinkURL = "photo_link_url";
    }

    public string? Text { get; set; }
    /// <summary>
    /// Text rather than a number, so long ids are not limited by the range of int. An id that
    /// arrives as the number 1234567890123 becomes the string of those digits.
    /// </summary>
    public string? Id { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public string? ProfileImageURL { get; set; }
    public string? URL { get; set; }
    public string? PhotoImageURL { get; set; }
    public string? PhotoLinkURL { get; set; }

    // Present texts read as text even when null (then empty); an absent key stays null.
    static string? ReadText(IDictionary<string, object?> d, string key) =>
        d.TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : null;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Text = ReadText(dictionary, ValueKey.Text);
        Id = ReadText(dictionary, ValueKey.Id);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        ProfileImageURL = ReadText(dictionary, ValueKey.ProfileImageURL);
        URL = ReadText(dictionary, ValueKey.URL);
        PhotoImageURL = ReadText(dictionary, ValueKey.PhotoImageURL);
        PhotoLinkURL = ReadText(dictionary, ValueKey.PhotoLinkURL);
    }
}
