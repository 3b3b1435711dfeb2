/*
 * Fills the outcome of a tweet request, a success flag and a message, from a string-keyed
 * dictionary.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class TweetResult : Entity
{
    public abstract class ValueKey
    {
        public const string Succeeded = "succeeded";
        public const string Message = "message";
    }

    public bool Succeeded { get; set; }
    public string? Message { get; set; }

    // Present texts read as text even when null (then empty); an absent key stays null.
    static string? ReadText(IDictionary<string, object?> d, string key) =>
        d.TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : null;

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Succeeded = dictionary.GetValue<bool>(ValueKey.Succeeded);
        // Null means that the dictionary had no message key, while an empty string means that the
        // key was there with a null or empty value.
        Message = ReadText(dictionary, ValueKey.Message);
    }
}
