/*
 * Opens the account save, then reads it into ReadedValue or commits new text to it, through
 * callbacks chained on the games service. Each step overwrites Status, so a failed open ends the
 * chain with its own status, and otherwise the second step's status stands. Results are meaningful
 * only once the completion runs.
 */
using System.Globalization;
using System.Text;
using Sorvell.Engine.Core;
using Vantor.Transport;

namespace Sorvell.Shell.Social;

/// <summary>
/// One read or one write of the account saved game, which holds the account's global id as UTF-16 little-endian
/// text. The completion runs exactly once, with <see cref="Status"/> telling which step failed or that all succeeded.
/// </summary>
public sealed class SavedGameTask
{
    public const string FileName = "sorvell2_account";

    /// <summary>
    /// With no byte order mark, "AB" is stored as just the four bytes 41 00 42 00.
    /// </summary>
    static readonly Encoding s_text = new UnicodeEncoding(bigEndian: false, byteOrderMark: false);

    /// <summary>
    /// Callbacks look this up when they answer, so an instance must finish one operation before it
    /// starts another.
    /// </summary>
    Action<SavedGameTask>? _taskCompletion;

    public int Status { get; private set; }

    public string ReadedValue { get; private set; } = "";

    public bool IsSuccess => Status == IGamesService.Success;

    static IGamesService Service => GamesService.Of(World.Current);

    public void Open(Action<SavedGameHandle?> completion) => Service.OpenSavedGame(FileName, (status, game) =>
    {
        // Must come first, because IsSuccess below reads it.
        Status = status;
        completion(IsSuccess ? game : null);
    });

    public void Read(Action<SavedGameTask> completion)
    {
        _taskCompletion = completion;
        Open(game =>
        {
            if (game == null)
            {
                _taskCompletion(this);
                return;
            }
            Service.ReadSavedGame(game, (status, bytes) =>
            {
                Status = status;
                // A save without content can succeed with zero bytes: the text is then empty
                // though IsSuccess is true.
                ReadedValue = IsSuccess ? s_text.GetString(bytes) : "";
                LogUtil.DebugLog("account saved game read");
                _taskCompletion(this);
            });
        });
    }

    public void Write(string value, Action<SavedGameTask> completion)
    {
        _taskCompletion = completion;
        Open(game =>
        {
            if (game == null)
            {
                _taskCompletion(this);
                return;
            }
            // Local time down to the minute, as twelve digits; the invariant culture keeps the
            // calendar the same on every machine.
            var description = World.Current.Wall.Now.ToLocalTime().ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture);
            Service.CommitSavedGame(game, description, s_text.GetBytes(value), status =>
            {
                Status = status;
                LogUtil.DebugLog("account saved game written");
                _taskCompletion(this);
            });
        });
    }
}
