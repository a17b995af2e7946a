/*
 * Sends the message a WebRequest builds, reads the answer under a byte limit and sorts the result
 * into success, protocol error, timeout, abort or connection error. Control runs from
 * ExchangeAsync to ReadBodyAsync and then Classify, which gathers headers, charset and status
 * text; exceptions end in the catch clauses there, with DescribeFailure wording the HTTP ones. The
 * class keeps no state between calls and relies on WebRequest refusing changes once sent. While
 * the exchange runs only progress is published; the outcome is returned to WebRequestOperation,
 * which queues it for the main thread.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cadence.Engine.Net;

/// <summary>
/// Runs one exchange on the thread pool and turns whatever happens into a <see cref="WebOutcome"/>:
/// no exception leaves it.
/// </summary>
internal static class WebTransfer
{
    private const int ReadChunk = 16 * 1024;

    // Presized buffers trust the announced length only this far; a bigger body grows as it arrives.
    private const int MaxPresize = 4 * 1024 * 1024;

    // Longer limits than a cancellation timer takes mean "no limit" in practice.
    private const double MaxLimitSeconds = int.MaxValue / 1000.0;

    public static async Task<WebOutcome> ExchangeAsync(HttpClient client, WebRequest request, WebRequestOperation operation, CancellationToken abort)
    {
        var limitSeconds = request.TimeoutSeconds;
        // The clock starts here and covers both the send and the body read, since one token goes
        // to both. With a limit of 0 no timer or linked source exists and the abort token is used
        // alone.
        using var limit = limitSeconds > 0 && limitSeconds < MaxLimitSeconds
            ? new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds))
            : null;
        using var linked = limit is null ? null : CancellationTokenSource.CreateLinkedTokenSource(abort, limit.Token);
        var token = linked?.Token ?? abort;
        try
        {
            using var message = request.BuildMessage();
            // Returning as soon as the headers are in lets ReadBodyAsync enforce the size limit;
            // the default option would buffer the body first.
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
            var data = await ReadBodyAsync(response.Content, request.MaxResponseBytes, operation, token);
            // Null means over the limit, not empty: an empty body is a zero-length array and goes
            // on to Classify. The server's status is dropped here, because Failure sets the code
            // to 0.
            return data is null
                ? WebOutcome.Failure(WebRequestResult.ProtocolError, string.Create(CultureInfo.InvariantCulture, $"{request.Host} sent an answer of more than {request.MaxResponseBytes} bytes; it is refused unread."))
                : Classify(response, data);
        }
        // A cancelled read may surface as an I/O error rather than a cancellation, so the cause is
        // taken from the tokens, not from the exception type.
        catch (Exception) when (abort.IsCancellationRequested)
        {
            // Tested before the time limit, so an abort wins when both have fired. The linked
            // token could not tell the two apart.
            return WebOutcome.Aborted;
        }
        catch (Exception) when (limit?.IsCancellationRequested == true)
        {
            return WebOutcome.Failure(WebRequestResult.Timeout, string.Create(CultureInfo.InvariantCulture, $"No answer from {request.Host} within {limitSeconds:0.###} s."));
        }
        catch (HttpRequestException exception)
        {
            return WebOutcome.Failure(WebRequestResult.ConnectionError, DescribeFailure(exception, request));
        }
        catch (Exception exception)
        {
            // Catches what is not an HttpRequestException, typically an IOException when the
            // connection breaks while the body is being read.
            return WebOutcome.Failure(WebRequestResult.ConnectionError, $"The exchange with {request.Host} failed: {OneLine(exception.Message)}");
        }
    }

    // Null when the body is over the limit: by its announced length before anything is read, or
    // as soon as what arrives passes it, so a huge or endless answer costs at most the limit.
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, long limit, WebRequestOperation operation, CancellationToken token)
    {
        var announced = content.Headers.ContentLength;
        // An unannounced length is null, which makes this comparison false, so such a body is
        // checked only as it arrives.
        if (announced > limit)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(token);
        using var body = announced is > 0 and <= MaxPresize ? new MemoryStream((int)announced.Value) : new MemoryStream();
        // The pool may hand out a larger array than asked for, so reads are capped at ReadChunk
        // explicitly.
        var chunk = ArrayPool<byte>.Shared.Rent(ReadChunk);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ReadChunk), token)) > 0)
            {
                // Checked before writing, so the buffer never exceeds the limit, while a body of
                // exactly the limit passes. With a limit of 1,048,576, 1,040,000 bytes held and
                // 16,384 just read make 1,056,384, and the answer is refused.
                if (body.Length + read > limit)
                {
                    return null;
                }

                body.Write(chunk, 0, read);
                if (announced is > 0)
                {
                    // 512 of 2,048 announced bytes report 0.25. ReportProgress caps the value at
                    // 0.99, and without an announced length progress stays at 0 until done.
                    operation.ReportProgress((float)((double)body.Length / announced.Value));
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        return body.ToArray();
    }

    private static WebOutcome Classify(HttpResponseMessage response, byte[] data)
    {
        // Codes below 300, and 304, fall through both branches and stay Success with a null error.
        var code = (int)response.StatusCode;
        var headers = CollectHeaders(response);
        var encoding = TextEncodingOf(response.Content);
        string? error = null;
        var result = WebRequestResult.Success;
        if (code >= 400)
        {
            result = WebRequestResult.ProtocolError;
            error = StatusLine(response);
        }
        else if (code is >= 300 and < 400 && response.StatusCode != HttpStatusCode.NotModified)
        {
            result = WebRequestResult.ProtocolError;
            error = DescribeUnfollowedRedirect(response);
        }

        return WebOutcome.Answer(result, code, error, data, headers, encoding);
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // .NET keeps body headers such as Content-Type in a separate collection, hence two loops.
        // NonValidated gives the values as received, without parsing that could drop or reject
        // them.
        foreach (var (name, values) in response.Headers.NonValidated)
        {
            headers[name] = values.ToString();
        }

        foreach (var (name, values) in response.Content.Headers.NonValidated)
        {
            headers[name] = values.ToString();
        }

        return headers;
    }

    private static Encoding TextEncodingOf(HttpContent content)
    {
        // The charset may arrive quoted: "utf-8" in quotes becomes plain utf-8, a name GetEncoding
        // accepts.
        var charset = content.Headers.ContentType?.CharSet?.Trim('"', '\'', ' ');
        if (string.IsNullOrEmpty(charset))
        {
            return Encoding.UTF8;
        }

        try
        {
            return Encoding.GetEncoding(charset);
        }
        catch (ArgumentException)
        {
            // An unknown charset is far more likely a server typo than a real legacy encoding.
            return Encoding.UTF8;
        }
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var code = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        return string.IsNullOrWhiteSpace(response.ReasonPhrase) ? $"HTTP {code}" : $"HTTP {code} {OneLine(response.ReasonPhrase)}";
    }

    private static string DescribeUnfollowedRedirect(HttpResponseMessage response)
    {
        var status = StatusLine(response);
        var from = response.RequestMessage?.RequestUri;
        var location = response.Headers.Location;
        if (location is null || from is null)
        {
            return $"{status}: the server redirected without a usable target.";
        }

        // A relative Location is resolved against the address of the last request made, which
        // differs from the request's own URL after followed redirects.
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
        {
            return $"{status}: refused to follow a redirect from https to http.";
        }

        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
        {
            return $"{status}: refused to follow a redirect to a {target.Scheme} address.";
        }

        // Reached by elimination: the target is http or https and not a step down from https, so
        // the redirect limit is named as the cause.
        return string.Create(CultureInfo.InvariantCulture, $"{status}: stopped after {WebClientPool.MaxRedirects} redirects.");
    }

    private static string DescribeFailure(HttpRequestException exception, WebRequest request)
    {
        // The refusal thrown by WebClientPool's connect callback is also a ConnectionError but has
        // no socket error inside, so it gets the "Cannot connect" wording below, followed by its
        // own text.
        if (exception.HttpRequestError == HttpRequestError.ConnectionError && FindSocketError(exception) == SocketError.ConnectionRefused)
        {
            // The likeliest failure in development (a local server not running) gets the plainest words.
            return $"{request.Host} refused the connection.";
        }

        var what = exception.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => $"Cannot resolve the host {request.Host}",
            HttpRequestError.ConnectionError => $"Cannot connect to {request.Host}",
            HttpRequestError.SecureConnectionError => $"The secure connection to {request.Host} failed",
            HttpRequestError.ResponseEnded => $"{request.Host} closed the connection before the answer was complete",
            HttpRequestError.InvalidResponse => $"{request.Host} sent an answer that is not valid HTTP",
            _ => $"The exchange with {request.Host} failed",
        };
        return $"{what}: {OneLine(exception.Message)}";
    }

    private static SocketError? FindSocketError(Exception exception)
    {
        // The socket error usually sits in an inner exception, so the chain is walked from the
        // outside in and the first one found counts.
        for (Exception? current = exception; current is not null; current = current.InnerException)
        {
            if (current is SocketException socket)
            {
                return socket.SocketErrorCode;
            }
        }

        return null;
    }

    /// <summary>
    /// WebRequest.Error promises a single line, and exception messages may contain line breaks.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
