using Sorvell.Data.Entities;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;

namespace Sorvell.Data.Records;

/// <summary>
/// Holds the current player, the premium-currency balance, the maximum AP and the unread-notice count.
/// Subscribers hear of every replacement of the user; an answer stores its credit and maximum AP
/// before it replaces the user, so they read the new values.
/// </summary>
public sealed class UserService
{
    User? _user;

    public delegate void UserDelegate(User user);

    public static UserService SharedInstance => World.Current.Service(() => new UserService());

    public event UserDelegate? OnReceiveUser;

    public User? User
    {
        get => _user;
        set
        {
            _user = value;
            if (value is not null)
                OnReceiveUser?.Invoke(value);
        }
    }

    public int Credit { get; set; }
    public int MaxSt { get; set; }
    public int UnreadInfoCount { get; set; }

    /// <summary>
    /// Takes what an answer says of the player, in the order readers rely on: credit and maximum AP first,
    /// then the user (which raises <see cref="OnReceiveUser"/>). Nulls leave the held values.
    /// </summary>
    public void Receive(User? user, int? credit, int? maxSt)
    {
        if (credit is { } c)
            Credit = c;
        if (maxSt is { } m)
            MaxSt = m;
        if (user is not null)
            User = user;
    }

    /// <summary>Builds the local player of the offline edition from the stored profile and makes it current.</summary>
    public void InitializeOffLine()
    {
        var now = World.Current.Wall.Now;
        var map = new OrderedDictionary<string, object?>
        {
            ["id"] = Offlines.UserData.UserId,
            ["logged_at"] = now,
            ["name"] = Offlines.UserData.Name,
            ["story_name"] = Offlines.UserData.StoryName,
            ["game_status"] = (int)GameStatus.play,
            ["current_tutorial_id"] = 1,
            ["tutorial_ended_at"] = DateTimeOffset.MinValue,
            ["exp"] = 0,
            ["level"] = 1,
            ["gacha_pt"] = 0,
            ["card_exp_pt"] = 0,
            ["st"] = 10,
            ["st_updated_at"] = now,
            ["bp"] = 1,
            ["bp_updated_at"] = now,
            ["favorite_deck_id"] = 1,
            ["mypage_visited_at"] = now,
            ["updated_at"] = now,
            ["created_at"] = DateTimeOffset.MinValue,
        };
        User = Entity.ConvertTo<User>(map);
    }
}
