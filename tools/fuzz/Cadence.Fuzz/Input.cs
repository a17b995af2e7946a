namespace Cadence.Fuzz;

internal static class Input
{
    /// <summary>Reads the stream into <paramref name="buffer"/>, up to its length; returns how much was read.</summary>
    public static int ReadInto(Stream stream, byte[] buffer)
    {
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
        }

        return length;
    }
}
