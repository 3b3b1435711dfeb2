/*
 * Fetches the story script paths once, groups them into a folder column and a file column, and
 * hands a chosen script to the story player. Appearing leads to ShowList, which fills the folders
 * and calls ShowDirectory for the files; a file row then calls Open. The grouped paths and current
 * folder live in Kept, reached through the World service, so a newly built screen resumes where
 * the last one stood.
 */
using Sorvell.Engine;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Story;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The story scripts the game server's debug endpoint serves, by folder: choosing one plays it in the story player,
/// which comes back here. The list and the chosen folder are kept for the life of the process.
/// </summary>
public sealed class StorySampleController : SampleScreen
{
    readonly ColumnLayout _directories;
    readonly ColumnLayout _files;
    readonly TextBox _filter = Ui.SearchField(300, "ファイル名で絞り込み");

    public StorySampleController() : base("StorySampleController", "ストーリー")
    {
        var directoryList = Ui.List(320, 500, out _directories, Space.XS);
        var fileList = Ui.List(640, 440, out _files, Space.XS);
        // Ending an edit redraws the current folder with the new filter; before any folder has
        // been shown the name is null and the file column stays empty.
        _filter.Field.OnEndEdit.Add(_ => ShowDirectory(State.CurrentDirectoryName));
        Page.Add(directoryList.At(0, 0, Space.Margin, 24), _filter.At(0, 0, 380, 480), fileList.At(0, 0, 380, 24));
    }

    public static new string SceneName => "StorySample";

    /// <summary>What the sample keeps between visits: the answer's folders and the folder last shown.</summary>
    public sealed class Kept
    {
        /// <summary>
        /// Null means the server has not answered yet; an empty dictionary is a received answer and
        /// is not requested again.
        /// </summary>
        public OrderedDictionary<string, List<string>>? Paths;
        public string? CurrentDirectoryName;
    }

    static Kept State => World.Current.Service(() => new Kept());

    public IEnumerable<string> FileRows => _files.Children.Where(c => c.IsAlive).Select(c => c.Name);

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Paths already held are shown without a request, which also covers the return from the
        // player.
        if (State.Paths != null)
        {
            ShowList();
            completion(ControllerTransitionStatus.Completed);
            return;
        }
        CommunicateServerOnWillAppear<StoriesResponse>(new StoriesRequest(), response =>
        {
            State.Paths = Group(response.StoryFilePaths ?? []);
            ShowList();
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    /// <summary>Directory → file names, in the answer's order.</summary>
    public static OrderedDictionary<string, List<string>> Group(IEnumerable<string> paths)
    {
        var grouped = new OrderedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            // "a/b/one.json" goes under "a/b" as "one.json"; "two.json" has no slash, so cut is -1
            // and it goes under the empty folder name.
            var cut = path.LastIndexOf('/');
            var directory = cut < 0 ? "" : path[..cut];
            // The first path of a folder creates its list and stores it in the same statement, so
            // later paths append to that list.
            if (!grouped.TryGetValue(directory, out var files)) grouped[directory] = files = [];
            files.Add(path[(cut + 1)..]);
        }
        return grouped;
    }

    void ShowList()
    {
        foreach (var row in _directories.Children.ToList()) row.Destroy();
        foreach (var directory in State.Paths!.Keys)
        {
            var row = Ui.SecondaryButton(directory.Length == 0 ? "(root)" : directory, Sizes.ButtonSmall);
            // The name keeps the real key, which is empty for the root, while the label reads
            // "(root)".
            row.Name = directory;
            row.OnClick.Add(() => ShowDirectory(directory));
            _directories.AddChild(row);
        }
        // With no folder remembered the first one opens; with no folders at all, null is passed
        // and only the clearing happens.
        ShowDirectory(State.CurrentDirectoryName ?? State.Paths.Keys.FirstOrDefault());
    }

    void ShowDirectory(string? directory)
    {
        // Old rows go before the checks, so an unknown folder leaves an empty column, not another
        // folder's files.
        foreach (var row in _files.Children.ToList()) row.Destroy();
        if (directory == null || State.Paths == null || !State.Paths.TryGetValue(directory, out var files)) return;
        State.CurrentDirectoryName = directory;
        var filter = _filter.Field.Text;
        // The match is case-sensitive, and an empty filter lets every file through.
        foreach (var file in files.Where(f => f.Contains(filter, StringComparison.Ordinal)))
        {
            // Reverses the split made in Group, so the server gets back the path it sent, without
            // a leading slash for root files.
            var path = directory.Length == 0 ? file : directory + "/" + file;
            var row = Ui.SecondaryButton(file, Sizes.ButtonSmall);
            row.Name = file;
            row.OnClick.Add(() => Open(path));
            _files.AddChild(row);
        }
    }

    void Open(string path) =>
        CommunicateServer<GetStoryResponse>(new GetStoryRequest(path), response =>
        {
            // Hidden only after the script has arrived, so the list remains up during the request.
            Hide();
            AppApplication.SwitchController(typeof(StoryController),
                StoryController.GenerateParameter(response.ScriptJson, typeof(StorySampleController), new OrderedDictionary<string, object?>(), "", "", ""),
                null, null, LoadingView.LoadingViewType.FullScreen);
        });
}
