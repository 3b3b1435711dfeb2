using Sorvell.Engine;

namespace Vantor.Transport;

/// <summary>
/// Converts request trees to bytes and answers back. Each conversion runs on a worker and calls back
/// in a later pump of the world's <see cref="TransportLoop"/>; a conversion that fails calls back with null.
/// </summary>
public interface IVTSerializer
{
    string Format { get; }

    void Serialize(object data, Action<byte[]?> completion);

    void Deserialize(byte[] data, Action<object?> completion);
}

public sealed class VTMsgpackSerializer : IVTSerializer
{
    public string Format => "mpac";

    public void Serialize(object data, Action<byte[]?> completion) =>
        TransportLoop.Of(World.Current).RunOnWorker(() => MsgpackTree.Write(data), completion);

    public void Deserialize(byte[] data, Action<object?> completion) =>
        TransportLoop.Of(World.Current).RunOnWorker(() => MsgpackTree.Read(data), completion);
}

public sealed class VTJsonSerializer : IVTSerializer
{
    public string Format => "json";

    public void Serialize(object data, Action<byte[]?> completion) =>
        TransportLoop.Of(World.Current).RunOnWorker(() => System.Text.Encoding.UTF8.GetBytes(JsonTree.Write(data)), completion);

    /// <summary>A deciphered buffer ends in zero bytes; they are not part of the text.</summary>
    public void Deserialize(byte[] data, Action<object?> completion) =>
        TransportLoop.Of(World.Current).RunOnWorker(() => JsonTree.Parse(data.AsSpan(0, EndOfText(data))), completion);

    public void Deserialize(string data, Action<object?> completion) =>
        TransportLoop.Of(World.Current).RunOnWorker(() => JsonTree.Parse(data.TrimEnd('\0')), completion);

    static int EndOfText(byte[] data)
    {
        var end = data.Length;
        while (end > 0 && data[end - 1] == 0)
            end--;
        return end;
    }
}
