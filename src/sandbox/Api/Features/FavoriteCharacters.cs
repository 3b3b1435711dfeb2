namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The favourite student's choice in the first-run tutorial: every student of the cast with her voice actor and the
/// names of her class, club and committee, in display order. The choice itself is the room's "update room character"
/// in its tutorial path.
/// </summary>
public sealed class FavoriteCharacters : IApiFeature
{
    public void Register(ApiRoutes routes) => routes.Add("tutorials/get_character_profiles", Profiles);

    static void Profiles(ApiContext c) =>
        c.Answer["view_character_profiles"] = c.Master.Characters.Values
            .OrderBy(character => character.Int("order_num"))
            .Select(character =>
            {
                var profile = c.Master.Profiles.GetValueOrDefault(MasterData.Id(character));
                return (object?)new OrderedDictionary<string, object?>
                {
                    ["character"] = character.Copy(),
                    ["voice_actor"] = profile?.Text("voice_actor") ?? "",
                    ["class_name"] = GroupName(c, profile, "class_id"),
                    ["club_name"] = GroupName(c, profile, "club_id"),
                    ["committee_name"] = GroupName(c, profile, "committee_id"),
                };
            })
            .ToList();

    static string GroupName(ApiContext c, Tree? profile, string key) =>
        profile?.Int(key) is int id and > 0 && c.Master.Groups.TryGetValue(id, out var group) ? group.Text("name") ?? "" : "";
}
