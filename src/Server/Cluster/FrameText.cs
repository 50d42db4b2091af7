using sharedModels;

namespace Server.Cluster;

/// <summary>A message as the text of its frame (key, "&amp;", JSON) without the zero fill: what crosses between nodes.</summary>
internal static class FrameText
{
    public static byte[]? Of<T>(string key, T message) where T : class
    {
        Span<byte> frame = stackalloc byte[SocketFrame.Size];
        if (!SocketFrame.TryEncodeMessage(key, message, frame))
            return null;
        int end = frame.IndexOf((byte)0);
        return frame[..(end < 0 ? SocketFrame.Size : end)].ToArray();
    }
}
