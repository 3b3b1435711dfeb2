/*
 * Sends the requests one after another through a single running online game and gathers those
 * whose answer does not report success. Ask waits for one answer, the local Read notes the
 * failures, and the list is checked only after the last request, so one run names them all. Ids,
 * titles and paths from earlier answers feed later requests, so the order matters. A log sink
 * collects lines during the whole run, and the last block searches them for values the requests
 * carried or the answers gave.
 */
using Sorvell.Data.Views;
using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.App;
using Settings = Sorvell.Protocol.Settings;

namespace Sorvell.Flows.Tests;

/// <summary>
/// Every request that the online screens send, read by the game's own answer classes from the in-process stand-in
/// server: an answer that lacks a list or map the class requires fails here, not in front of a player. The verbose
/// log of the whole run holds none of the secrets the requests carried.
/// </summary>
public sealed class OnlineAnswersFlowTests
{
    /// <summary>
    /// Both callbacks store the answer, so a failed one comes back as an object too and the caller
    /// has to look at IsSuccess. The answer arrives while the pilot runs the game; if none comes,
    /// the wait fails with the request's path in its message.
    /// </summary>
    static T Ask<T>(Pilot.Pilot game, ServerRequest request) where T : ServerResponse, new()
    {
        T? answer = null;
        Shell.Controllers.ServerRequests.Communicate<T>(request, Shell.Loading.Loading.LoadingViewType.Default, r => answer = r, r => answer = r);
        game.UntilTrue(() => answer != null, "the answer of " + request.RequestPath);
        return answer!;
    }

    static string Describe(ServerResponse r) => r.AppStatusCode + " (" + r.AppMessage + ")";

    [Fact]
    public void Every_request_of_the_story_index_the_take_over_and_the_developer_screens_is_read_in_full()
    {
        // The sink and the search at the end lock this same list, so a line logged on another
        // thread cannot change it while it is being enumerated.
        var log = new List<string>();
        using var scratch = new ScratchProfile();
        var profile = scratch.Paths;
        using var game = Pilot.Pilot.Start(new PilotOptions
        {
            Paths = profile,
            Client = new ClientOptions { Online = true, Developer = true },
            Log = e => { lock (log) log.Add(e.Area + ": " + e.Message + " " + e.Exception); },
        });
        game.Until("はじめる");
        var failed = new List<string>();
        // A failure is noted and the answer still returned, so the run goes on to the next
        // request. Only the asserts on an answer's contents stop it at once.
        T Read<T>(ServerRequest request) where T : ServerResponse, new()
        {
            var answer = Ask<T>(game, request);
            if (!answer.IsSuccess)
                failed.Add(request.RequestPath + ": " + Describe(answer));
            return answer;
        }

        Read<Settings.GetInitialSettingsResponse>(new Settings.GetInitialSettingsRequest());
        var top = Read<TopResponse>(new TopRequest());
        Assert.NotNull(top.RecommendedChapter);
        Assert.NotNull(top.UnlockSubStoryUserItem);

        // Four types by two pairs of period and order make eight requests. Their lists are joined,
        // so the check asks for one chapter in any of them, and chapters[0] comes from the first
        // answer that has one.
        var chapters = new List<ViewChapter>();
        foreach (var type in new[] { 1, 2, 3, 4 })
            foreach (var (period, asc) in new[] { (true, true), (false, false) })
                chapters.AddRange(Read<GetChaptersResponse>(new GetChaptersRequest(type, period, asc, 1)).Chapters);
        Assert.NotEmpty(chapters);
        var chapter = chapters[0].Chapter!.Id;
        var stories = Read<GetChapterStoriesResponse>(new GetChapterStoriesRequest(chapter)).StoryStatusMap;
        Assert.NotEmpty(stories);
        Read<GetChapterTagsResponse>(new GetChapterTagsRequest(chapter));

        // The answer for 0 supplies the character whose id the story requests below use; those for
        // 1 to 3 are only checked for success.
        var characters = Read<GetCharactersResponse>(new GetCharactersRequest(0)).Characters;
        foreach (var year in new[] { 1, 2, 3 })
            Read<GetCharactersResponse>(new GetCharactersRequest(year));
        Assert.NotEmpty(characters);
        // The map's keys decide how many requests follow: one for each story type the server
        // reports for this character, and none if the map is empty.
        var types = Read<GetCharacterStoryTypesResponse>(new GetCharacterStoryTypesRequest(characters[0].Id)).StoryTypesStatusCountMap;
        foreach (var type in types.Keys)
            Read<GetCharacterStoriesResponse>(new GetCharacterStoriesRequest(characters[0].Id, (int)type));

        // The first story of the first chapter is used from here on: its id for the detail and the
        // script, its title for the search.
        var story = stories.Keys.First();
        Assert.NotNull(Read<GetStoryDetailResponse>(new GetStoryDetailRequest(story.Id)).Story);
        var tags = Read<GetTagsResponse>(new GetTagsRequest()).TagChapterCountMap;
        Assert.NotEmpty(tags);
        Read<GetTagChaptersResponse>(new GetTagChaptersRequest(tags.Keys.First().Id));
        Read<SearchChaptersResponse>(new SearchChaptersRequest(chapters[0].Chapter!.Name, 1));
        Read<SearchStoriesResponse>(new SearchStoriesRequest(story.Title, 1));
        // The phrase is sent so that it can be looked for in the log at the end; of its result
        // only the success counts.
        Read<SearchStoriesResponse>(new SearchStoriesRequest("ひみつの合言葉", 1));

        var read = Read<ReadScriptResponse>(new ReadScriptRequest(story.Id));
        Assert.NotNull(read.ScriptCommands);
        // An empty list of achievements passes; a missing modification or a missing list does not.
        Assert.NotNull(read.UserModification?.ClearAchievements);

        // The take-over overlay and the settings requests that give its code and password.
        var settings = Read<Settings.IndexResponse>(new Settings.IndexRequest());
        Assert.False(string.IsNullOrEmpty(settings.TakeOverCode));
        // The password here, the search phrase, the registration token and the saved game's id are
        // written out again among the secrets below. Change both places together, or the log is
        // searched for a value that was never sent.
        Read<Settings.UpdateTakeOverPasswordResponse>(new Settings.UpdateTakeOverPasswordRequest("yoinagi2026"));
        Read<Settings.UpdateNicknameResponse>(new Settings.UpdateNicknameRequest("ミオ"));
        Read<EmptyResponse>(new Settings.UpdateStoryNameRequest("転校生"));
        Read<Settings.UpdatePushNotificationEnableSettingResponse>(new Settings.UpdatePushNotificationEnableSettingRequest("enable_talk_notification", false));
        Read<Settings.UpdatePushNotificationSettingResponse>(new Settings.UpdatePushNotificationSettingRequest("registration-token-123"));
        Read<Settings.UpdateSoundSettingResponse>(new Settings.UpdateSoundSettingRequest());
        Read<Settings.GetTwitterScreenNameResponse>(new Settings.GetTwitterScreenNameRequest());
        Read<Settings.CreateSocialTakeOverSettingResponse>(new Settings.CreateSocialTakeOverSettingRequest("saved-game-1"));
        Read<Settings.DestroySocialTakeOverSettingResponse>(new Settings.DestroySocialTakeOverSettingRequest());

        // The title, inquiry and developer screens.
        Read<Protocol.Titles.GetTitleVoiceAssetResponse>(new Protocol.Titles.GetTitleVoiceAssetRequest());
        Assert.NotEmpty(Read<Protocol.Inquiry.GetMailTextResponse>(new Protocol.Inquiry.GetMailTextResquest()).MailForms);
        Read<Protocol.EngineAsset.GetVideoAssetResponse>(new Protocol.EngineAsset.GetVideoAssetRequest());
        // The list must hold at least one path, because its first entry is the story asked for
        // next.
        var paths = Read<Protocol.Debug.StoriesResponse>(new Protocol.Debug.StoriesRequest()).StoryFilePaths;
        Assert.NotEmpty(paths!);
        Read<Protocol.Debug.GetStoryResponse>(new Protocol.Debug.GetStoryRequest(paths![0]));
        Read<EmptyResponse>(new Protocol.Debug.DataAddRequest("", "100", "", "", "", "", ""));
        Read<EmptyResponse>(new Protocol.Debug.LoginBonusResetRequest());
        Read<EmptyResponse>(new Protocol.Debug.SkipRequest());
        Read<EmptyResponse>(new Protocol.Debug.ResetRequest());

        Assert.Empty(failed);
        game.AssertNoUnexpectedErrors();

        // The id is searched for with and without its hyphens, so either spelling in a log line is
        // caught. The key file's lines are read from the profile folder, and its blank lines are
        // dropped because every log line contains an empty text.
        var clientId = Vantor.Transport.AccountService.SharedInstance.GetOrCreateAccount();
        string[] secrets =
        [
            clientId, clientId.Replace("-", "", StringComparison.Ordinal), Vantor.Transport.AccountService.SharedInstance.SecretKey!,
            settings.TakeOverCode!, Data.Records.UserService.SharedInstance.User!.Id!, "yoinagi2026", "ひみつの合言葉", "registration-token-123", "saved-game-1",
            .. File.ReadAllLines(Path.Combine(profile.Data, Sandbox.LocalSandbox.ProfileKeyFileName)).Where(l => l.Length > 0),
        ];
        lock (log)
        {
            // Proves first that the log did record a request's path; without this, a log that
            // caught nothing would pass the search for secrets.
            Assert.Contains(log, l => l.Contains("stories/search_stories", StringComparison.Ordinal));
            // Case is ignored, so a key or id written with other letter case is still found.
            foreach (var secret in secrets)
                Assert.DoesNotContain(log, l => l.Contains(secret, StringComparison.OrdinalIgnoreCase));
        }
    }
}
