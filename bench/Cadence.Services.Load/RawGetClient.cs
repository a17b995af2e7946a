using System.Net.Sockets;
using System.Text;

namespace Cadence.Services.Load;

/// <summary>
/// One keep-alive connection sending the same GET over and over, with no more work per answer than
/// finding its end: a client cheap enough that it is never what caps the server's figure.
/// </summary>
internal sealed class RawGetClient : IDisposable
{
    private readonly Socket _socket;
    private readonly byte[] _request;
    private readonly byte[] _buffer = new byte[64 * 1024];

    private RawGetClient(Socket socket, byte[] request)
    {
        _socket = socket;
        _request = request;
    }

    public static async Task<RawGetClient> ConnectAsync(Uri server, string path)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(server.Host, server.Port);
        var request = Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {server.Host}:{server.Port}\r\n\r\n");
        return new RawGetClient(socket, request);
    }

    /// <summary>Sends the GET and reads its whole answer; true when it was a 200 whose envelope says 200.</summary>
    public async Task<bool> GetAsync()
    {
        await _socket.SendAsync(_request, SocketFlags.None);
        var length = 0;
        var headerEnd = -1;
        var total = -1;
        var chunked = false;
        while (total < 0 || length < total)
        {
            if (length == _buffer.Length)
            {
                throw new IOException("an answer larger than the buffer");
            }

            var read = await _socket.ReceiveAsync(_buffer.AsMemory(length), SocketFlags.None);
            if (read == 0)
            {
                throw new IOException("the server closed the connection");
            }

            length += read;
            if (headerEnd < 0 && (headerEnd = _buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8)) >= 0)
            {
                var headers = _buffer.AsSpan(0, headerEnd);
                chunked = headers.IndexOf("Transfer-Encoding: chunked"u8) >= 0;
                total = chunked ? -1 : headerEnd + 4 + ContentLength(headers);
            }

            // A streamed answer ends with its empty last chunk.
            if (chunked && _buffer.AsSpan(headerEnd + 4, length - headerEnd - 4).EndsWith("0\r\n\r\n"u8))
            {
                total = length;
            }
        }

        var answer = _buffer.AsSpan(0, length);
        return answer.StartsWith("HTTP/1.1 200"u8) && answer[(headerEnd + 4)..].IndexOf("\"code\":200"u8) >= 0;
    }

    private static int ContentLength(ReadOnlySpan<byte> headers)
    {
        var at = headers.IndexOf("Content-Length: "u8);
        if (at < 0)
        {
            throw new IOException("an answer without Content-Length");
        }

        var value = 0;
        for (var i = at + "Content-Length: "u8.Length; i < headers.Length && headers[i] is >= (byte)'0' and <= (byte)'9'; i++)
        {
            value = (value * 10) + (headers[i] - '0');
        }

        return value;
    }

    public void Dispose() => _socket.Dispose();
}
