using System.Globalization;
using Vantor.Tasks;
using Vantor.Transport;

namespace Sorvell.Screens.TalkHub;

/// <summary>
/// The read marks of the talk hub: per board and per chat room, the order number of the newest post the player has
/// seen, kept in the enciphered preferences and written at once. The thread and the chat write them; the list rows
/// compare them with a board's or a friend's last post. A missing mark reads 0, so a board with a post reads unread.
/// </summary>
public sealed class LastReadTalkResponseOrderNum : SingletonInstance<LastReadTalkResponseOrderNum>
{
    const string CommunityKey = "talk/last_read_community_order_num/";
    const string ChatKey = "talk/last_read_chat_order_num/";
    const string OfferedChatKey = "talk/new_talk_offered_order_num/";

    public int GetCommunityOrderNum(int communityId) => Read(CommunityKey + communityId.ToString(CultureInfo.InvariantCulture));

    public void SetCommunityOrderNum(int communityId, int orderNum) => Write(CommunityKey + communityId.ToString(CultureInfo.InvariantCulture), orderNum);

    public int GetChatOrderNum(string? chatRoomId) => Read(ChatKey + chatRoomId);

    public void SetChatOrderNum(string? chatRoomId, int orderNum) => Write(ChatKey + chatRoomId, orderNum);

    /// <summary>The newest message of a chat room that the hub's new-message popup told of (each is told once).</summary>
    public int GetOfferedChatOrderNum(string? chatRoomId) => Read(OfferedChatKey + chatRoomId);

    public void SetOfferedChatOrderNum(string? chatRoomId, int orderNum) => Write(OfferedChatKey + chatRoomId, orderNum);

    static int Read(string key) =>
        int.TryParse(PrefUtil.GetString(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    static void Write(string key, int value) => PrefUtil.SetValue(key, value.ToString(CultureInfo.InvariantCulture));
}
