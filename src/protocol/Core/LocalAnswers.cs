using Sorvell.Engine.Core;

namespace Sorvell.Protocol.Core;

/// <summary>
/// A world's table of requests answered on the spot instead of by the game server, by path: a gallery entry or a test
/// fills it, and every request of that world whose path it lists, from any screen, is answered from it through
/// <see cref="ServerCommunicator.Load{T}"/>, so it takes the same road as a server answer: read by its response, sorted
/// into success, failure or interrupt, and reported to the one action that the sender gave for that. A path the table
/// does not list goes to the server (or its offline answer) as usual.
/// <code>
/// LocalAnswers.Of(world)
///     .Answer("mails/get_text", new Dictionary&lt;string, object?&gt; { ["text"] = "お知らせ" })
///     .Answer("stories/get_chapters", parameters => Chapters(parameters))
///     .Fail("stories/search_chapters");
/// </code>
/// </summary>
public sealed class LocalAnswers
{
    /// <summary>Answers one request: its parameters in, the answer's map out; null stands for a failed request.</summary>
    public delegate IDictionary<string, object?>? Answerer(IReadOnlyDictionary<string, object?> parameters);

    readonly Dictionary<string, Answerer> _byPath = new(StringComparer.Ordinal);

    /// <summary>The world's table; empty until something fills it.</summary>
    public static LocalAnswers Of(World world) => world.Service(() => new LocalAnswers());

    /// <summary>
    /// Whether an answer comes a frame after the request, as the server's does, rather than within the sending call.
    /// A screen that must be up before its first answer (an entry that sends while it appears) needs this.
    /// </summary>
    public bool Deferred { get; set; }

    /// <summary>The paths listed, in no particular order.</summary>
    public IEnumerable<string> Paths => _byPath.Keys;

    /// <summary>Answers <paramref name="path"/> with what <paramref name="answer"/> makes of the request's parameters.</summary>
    public LocalAnswers Answer(string path, Answerer answer)
    {
        _byPath[path] = answer;
        return this;
    }

    /// <summary>Answers <paramref name="path"/> with the same map every time (the common keys may stand in it too).</summary>
    public LocalAnswers Answer(string path, IDictionary<string, object?> answer) => Answer(path, _ => answer);

    /// <summary>
    /// Fails every request to <paramref name="path"/> as a request that found no server does: the sender's failure runs
    /// and it rolls back, with no dialog. An answer with an error status shows the server's dialog instead: give that map
    /// to <see cref="Answer(string, IDictionary{string, object?})"/>.
    /// </summary>
    public LocalAnswers Fail(string path) => Answer(path, _ => null);

    /// <summary>Takes <paramref name="path"/> out of the table: its requests go to the server again.</summary>
    public LocalAnswers Forget(string path)
    {
        _byPath.Remove(path);
        return this;
    }

    internal bool TryFind(ServerRequest request, out Answerer answer) => _byPath.TryGetValue(request.RequestPath, out answer!);
}
