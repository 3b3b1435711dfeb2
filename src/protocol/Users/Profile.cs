using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Users;

public sealed class ProfileRequest : ServerRequest
{
    public ProfileRequest(string? userId, bool editable)
        : base(MethodType.GET, "users/profile")
    {
        Parameter.Set("user_id", userId);
        Parameter.Set("editable", editable);
    }
}

public sealed class ProfileResponse : ServerResponse
{
    public User? TargetUser { get; private set; }
    public string? TargetUserNickname { get; private set; }
    public string? TargetUserMessage { get; private set; }
    public int TargetUserFriendCount { get; private set; }
    public int FriendCount { get; private set; }
    public int MaxFriendCount { get; private set; }
    public string? SearchId { get; private set; }
    public bool MyFriend { get; private set; }
    public bool FriendRequested { get; private set; }
    public int MaxMessageLength { get; private set; }

    /// <summary>The appeal deck's slots in order; an empty slot is null.</summary>
    public List<ViewCardImage?> AppealDeckCards { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        TargetUser = Record<User>(map, "target_user");
        TargetUserNickname = map.GetValue<string?>("target_user_nickname");
        TargetUserMessage = map.GetValue<string?>("target_user_message");
        TargetUserFriendCount = map.GetValue<int>("target_user_friend_count");
        FriendCount = map.GetValue<int>("friend_count");
        MaxFriendCount = map.GetValue<int>("max_friend_count");
        SearchId = map.GetValue<string?>("search_id");
        MyFriend = map.GetValue<bool>("my_friend");
        FriendRequested = map.GetValue<bool>("friend_requested");
        MaxMessageLength = map.GetValue<int>("max_message_length");
        AppealDeckCards = Entity.ConvertToList<ViewCardImage>(List(map, "appeal_deck_cards") ?? throw new InvalidDataException("\"appeal_deck_cards\" is missing"));
    }
}
