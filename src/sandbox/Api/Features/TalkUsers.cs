using System.Globalization;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// What boards, chats and friend lists share: a player as the lists show them (the appeal leader as the icon), the
/// checks on text a player writes, and the lines and stamps the bots answer with.
/// </summary>
public static class TalkUsers
{
    /// <summary>The longest post or message, in text elements (an emoji with its joiners counts once).</summary>
    public const int MaxMessageLength = 60;

    /// <summary>How long a bot takes to answer a message or a post.</summary>
    public static readonly TimeSpan AnswerDelay = TimeSpan.FromSeconds(6);

    static readonly string[] s_lines =
    [
        "わかる！それ、すごくいいね",
        "おはよう！今日もがんばろうね",
        "放課後、図書室で待ってるね",
        "ありがとう！うれしいな",
        "こんど一緒にクエスト行こう",
        "海の近くは風が気持ちいいね",
        "イベント、どこまで進んだ？",
        "新しいカード、かわいかったよ",
    ];

    /// <summary>The "user"-bearing entry of a list: the player's record, nickname, comment and icon card.</summary>
    public static OrderedDictionary<string, object?> ViewUser(ApiContext c, Account user)
    {
        var (card, evolved, special) = Icon(c, user.Id);
        return new()
        {
            ["user"] = user.ToWire(),
            ["nickname"] = user.Name,
            ["message"] = SandboxDb.Scalar(c.Db, c.Tx, "SELECT message FROM user_profiles WHERE user_id = $u", ("$u", user.Id)) as string ?? "",
            ["icon_card_id"] = card,
            ["icon_card_evolved"] = evolved,
            ["icon_card_special"] = special,
        };
    }

    /// <summary>A player's icon: the leader of their appeal deck.</summary>
    public static (int Card, bool Evolved, bool Special) Icon(ApiContext c, long userId) =>
        Profiles.AppealDeck(c, userId).FirstOrDefault(s => s is not null) ?? (0, false, false);

    /// <summary>Text as a player wrote it, refused when empty, too long or holding control characters other than line breaks.</summary>
    public static string CheckedMessage(ApiContext c, string key = "message")
    {
        var message = c.Text(key);
        if (message.Length == 0)
            throw ApiContext.Refuse("メッセージを入力してください");
        if (message.Any(ch => char.IsControl(ch) && ch != '\n'))
            throw ApiContext.Refuse("使えない文字が含まれています");
        if (new StringInfo(message).LengthInTextElements > MaxMessageLength)
            throw ApiContext.Refuse($"メッセージは{MaxMessageLength}文字以内で入力してください");
        return message;
    }

    /// <summary>A stamp that exists, else a refusal.</summary>
    public static int CheckedStamp(ApiContext c)
    {
        var id = c.Int("stamp_id");
        if (Stamps.All.All(s => s.Id != id))
            throw ApiContext.Refuse("スタンプが見つかりません");
        return id;
    }

    /// <summary>A bot's answer: a line, or every third time a stamp.</summary>
    public static (string Message, int Stamp) BotAnswer(long seed)
    {
        var n = (int)(seed % 24);
        return n % 3 == 2 ? ("", Stamps.All[n % Stamps.All.Count].Id) : (s_lines[n % s_lines.Length], 0);
    }

    public static Account Load(ApiContext c, long id) => Account.Load(c.Db, c.Tx, id) ?? throw ApiContext.Refuse("ユーザーが見つかりません");

    public static bool IsBot(ApiContext c, long id) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT bot FROM user_profiles WHERE user_id = $u", ("$u", id)) is 1L;
}

/// <summary>The stamps and their groups: two groups of the cast's faces with a word each.</summary>
public static class Stamps
{
    public static readonly IReadOnlyList<(int Id, int GroupId, string Name)> All =
    [
        new(1, 1, "おはよう"), new(2, 1, "ありがとう"), new(3, 1, "よろしく"), new(4, 1, "おつかれさま"), new(5, 1, "がんばろう"),
        new(6, 1, "すごい！"), new(7, 1, "ごめんね"), new(8, 1, "おやすみ"), new(9, 1, "またね"), new(10, 1, "いいね！"),
        new(11, 2, "やったー"), new(12, 2, "えへへ"), new(13, 2, "なるほど"), new(14, 2, "びっくり"), new(15, 2, "しょんぼり"),
        new(16, 2, "ファイト"), new(17, 2, "了解です"), new(18, 2, "うれしい"), new(19, 2, "おなかすいた"), new(20, 2, "はーい"),
    ];

    public static readonly (int Id, string Code)[] Groups = [(1, "image/community/stamp_group/1.png"), (2, "image/community/stamp_group/2.png")];
}
