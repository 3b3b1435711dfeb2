/*
 * Answers the settings requests: Index reports the account's present values with the limits the
 * client should apply, and the update handlers check one input and write it to c.Account. Bad
 * input throws a refusal before the account is touched, and a successful write is followed by
 * c.Changed(). Nickname changes from the settings page and from the tutorial share one handler.
 */
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>The settings page: the take-over code and password, names, the server-kept push flags and the platform link state.</summary>
public sealed class AccountSettings : IApiFeature
{
    /// <summary>
    /// Index sends these limits to the client and the handlers enforce the same constants, so a
    /// change here moves both sides together.
    /// </summary>
    public const int MaxNicknameLength = 10;
    public const int MaxStoryNameLength = 10;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 16;

    public void Register(ApiRoutes routes)
    {
        routes.Add("settings", Index);
        routes.Add("settings/update_nickname", UpdateNickname);
        routes.Add("tutorials/update_nickname", UpdateNickname);
        routes.Add("settings/update_story_name", c =>
        {
            c.Account.StoryName = Name(c.Text("story_name"), MaxStoryNameLength);
            c.Changed();
        });
        routes.Add("settings/update_take_over_password", UpdatePassword);
        routes.Add("settings/update_push_notification_enable_setting", UpdatePushFlag);
        // The registration id is accepted and not kept: nothing here sends notifications.
        routes.Add("settings/update_push_notification_setting", _ => { });
        // The first volume change is an achievement; the volumes themselves stay on the device.
        routes.Add("settings/update_sound_setting", c => Achievements.Count(c, "volume"));
    }

    static void Index(ApiContext c)
    {
        var a = c.Answer;
        a["take_over_code"] = c.Account.TakeOverCode;
        a["password_exist"] = c.Account.PasswordHash is not null;
        a["search_id"] = c.Account.PublicId;
        a["max_nickname_length"] = MaxNicknameLength;
        a["max_story_name_length"] = MaxStoryNameLength;
        a["max_take_over_password_length"] = MaxPasswordLength;
        a["min_take_over_password_length"] = MinPasswordLength;
        // PushFlagKeys and PushFlags are parallel arrays: entry i of one belongs to entry i of the
        // other, so their order and length must match.
        for (var i = 0; i < Account.PushFlagKeys.Length; i++)
            a[Account.PushFlagKeys[i]] = c.Account.PushFlags[i];
        a["social_take_over_setting_exists"] = SocialTakeOver.Linked(c, c.Int("game_platform_type_id"));
    }

    static void UpdateNickname(ApiContext c)
    {
        c.Account.Name = Name(c.Text("nickname"), MaxNicknameLength);
        c.Changed();
    }

    static string Name(string text, int max)
    {
        var name = text.Trim();
        if (name.Length == 0)
            throw ApiContext.Refuse("名前を入力してください");
        // Length is counted in text elements, so an emoji built from several chars uses one of the
        // ten places. The text is trimmed first, so outer spaces cost nothing.
        if (new System.Globalization.StringInfo(name).LengthInTextElements > max || name.Any(char.IsControl))
            throw ApiContext.Refuse($"名前は{max}文字以内で入力してください");
        return name;
    }

    static void UpdatePassword(ApiContext c)
    {
        var password = c.Text("password");
        // Only ASCII letters and digits pass, so Length equals the number of characters seen: 8
        // and 16 are accepted, 7 and 17 refused.
        if (password.Length < MinPasswordLength || password.Length > MaxPasswordLength || !password.All(char.IsAsciiLetterOrDigit))
            throw ApiContext.Refuse($"パスワードは半角英数字{MinPasswordLength}～{MaxPasswordLength}文字で入力してください");
        c.Account.PasswordHash = PasswordHash.Hash(password);
        TakeOvers.ResetFailures(c, c.Account.Id);
        Achievements.Count(c, "password");
        c.Changed();
    }

    static void UpdatePushFlag(ApiContext c)
    {
        // Other parameters are skipped until a known flag key turns up. Only that first flag is
        // stored, and its value must be exactly "True" or "False"; a request without one ends in
        // the refusal below.
        foreach (var (key, value) in c.Params.Map)
        {
            var index = Array.IndexOf(Account.PushFlagKeys, key);
            if (index < 0)
                continue;
            if (value is not ("True" or "False"))
                throw ApiContext.Refuse("設定の値が正しくありません");
            c.Account.PushFlags[index] = value is "True";
            c.Changed();
            return;
        }
        throw ApiContext.Refuse("設定の項目が正しくありません");
    }
}
