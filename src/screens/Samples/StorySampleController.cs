/*
 * Browses the server's story scripts by folder and starts the chosen one. The first visit requests
 * the paths and Group sorts them into folders; later visits find them in Kept and skip the
 * request. ShowList rebuilds the folder rows and passes on to ShowDirectory, which fills the file
 * rows through the filter and remembers the folder. Open then fetches one script and switches to
 * the story player, naming this controller as the one to return to.
 */
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Story;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The story scripts the game server's debug endpoint serves, by folder: choosing one plays it in the story player,
/// which comes back here. The list and the chosen folder are kept for the life of the process.
/// </summary>
public sealed class StorySampleController : SampleScreen
{
    const float Top = Space.HeaderHeight + Space.L;
    const float ListHeight = Canvas.LayoutHeight - Top - Space.L;
    const float FolderWidth = 300;

    readonly SamplePanel _directories = new("Directories", "FOLDERS", FolderWidth, ListHeight);
    /// <summary>
    /// Built in the constructor because it needs the computed width and takes the filter box as its
    /// action node.
    /// </summary>
    readonly SamplePanel _files;
    readonly TextBox _filter = Ui.SearchField(360, "ファイル名");

    public StorySampleController() : base("StorySampleController", "ストーリー")
    {
        var fileWidth = Canvas.LayoutWidth - 2 * Space.Margin - FolderWidth - Space.L;
        _files = new SamplePanel("Files", "FILES", fileWidth, ListHeight, _filter);
        // Ending an edit and clicking the search button both list the remembered folder again,
        // which applies the new filter text.
        _filter.Field.OnEndEdit.Add(_ => ShowDirectory(State.CurrentDirectoryName));
        _filter.Action!.OnClick.Add(() => ShowDirectory(State.CurrentDirectoryName));
        Page.Add(
            new Decoration("Backdrop") { Gradient = Palette.Bar, Decorate = Waves.Pattern(14, 0.07f) }.Place(0, Space.HeaderHeight, Canvas.LayoutWidth, Canvas.LayoutHeight - Space.HeaderHeight),
            _directories.Place(Space.Margin, Top, FolderWidth, ListHeight),
            _files.Place(Space.Margin + FolderWidth + Space.L, Top, fileWidth, ListHeight));
    }

    public static new string SceneName => "StorySample";

    /// <summary>What the sample keeps between visits: the answer's folders and the folder last shown.</summary>
    public sealed class Kept
    {
        /// <summary>
        /// Null until the first answer has been grouped; onWillAppear takes any other value, even
        /// an empty dictionary, as already loaded.
        /// </summary>
        public OrderedDictionary<string, List<string>>? Paths;
        public string? CurrentDirectoryName;
    }

    static Kept State => World.Current.Service(() => new Kept());

    public IEnumerable<string> FileRows => _files.Rows.Select(r => r.Name);

    /// <summary>The folder whose row is marked as the current one.</summary>
    public string? MarkedDirectory => _directories.Rows.FirstOrDefault(r => r.Selected)?.Name;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        if (State.Paths != null)
        {
            ShowList();
            completion(ControllerTransitionStatus.Completed);
            return;
        }
        CommunicateServerOnWillAppear<StoriesResponse>(new StoriesRequest(), response =>
        {
            // A missing list counts as an empty one. ShowList then has no first folder, passes
            // null on, and the file list stays empty.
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
            // For "main/ch1/a.json" the last slash is at 8, giving the folder "main/ch1" and the
            // file "a.json". A path without a slash gives -1, so it goes under the empty folder
            // name and path[0..] keeps it whole.
            var cut = path.LastIndexOf('/');
            var directory = cut < 0 ? "" : path[..cut];
            if (!grouped.TryGetValue(directory, out var files)) grouped[directory] = files = [];
            files.Add(path[(cut + 1)..]);
        }
        return grouped;
    }

    void ShowList()
    {
        _directories.Clear();
        // The row shows "(root)" for the empty folder name but carries the real key in Name, which
        // ShowDirectory compares to find the row to mark.
        foreach (var directory in State.Paths!.Keys)
            _directories.Add(directory.Length == 0 ? "(root)" : directory, () => ShowDirectory(directory)).Name = directory;
        ShowDirectory(State.CurrentDirectoryName ?? State.Paths.Keys.FirstOrDefault());
    }

    void ShowDirectory(string? directory)
    {
        // Cleared ahead of the check, so an unknown folder leaves an empty list while the
        // remembered folder and its mark stay as they were.
        _files.Clear();
        if (directory == null || State.Paths == null || !State.Paths.TryGetValue(directory, out var files)) return;
        State.CurrentDirectoryName = directory;
        _directories.Select(_directories.Rows.FirstOrDefault(r => r.Name == directory));
        var filter = _filter.Field.Text;
        // The match is case-sensitive and may lie anywhere in the file name; an empty filter keeps
        // every file.
        foreach (var file in files.Where(f => f.Contains(filter, StringComparison.Ordinal)))
        {
            // Puts back together what Group split, as the request needs the full path: "main/ch1"
            // and "a.json" become "main/ch1/a.json".
            var path = directory.Length == 0 ? file : directory + "/" + file;
            _files.Add(file, () => Open(path)).Name = file;
        }
    }

    void Open(string path) =>
        CommunicateServer<GetStoryResponse>(new GetStoryRequest(path), response =>
        {
            Hide();
            AppApplication.SwitchController(typeof(StoryController),
                StoryController.GenerateParameter(response.ScriptJson, typeof(StorySampleController), new OrderedDictionary<string, object?>(), "", "", ""),
                null, null, LoadingView.LoadingViewType.FullScreen);
        });
}
