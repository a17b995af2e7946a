/*
 * Checks that a redirect cannot move a request onto a less protected connection: from https to
 * http, or over plain http to another machine. The https case needs a TLS server, so a short-lived
 * self-signed certificate is made in memory and the request goes through a WebClientPool whose
 * handler accepts just that certificate. The two refusals are reported differently, one as a
 * protocol error with the redirect's code and the other as a connection error with code 0.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Cadence.Engine.Net;
using Cadence.Engine.Timing;
using static Cadence.Engine.Tests.Net.NetTestKit;
using IPAddress = System.Net.IPAddress;

namespace Cadence.Engine.Tests.Net;

public sealed class WebRequestSecureRedirectTests
{
    [Fact]
    public void A_redirect_from_https_to_http_is_not_followed()
    {
        using var certificate = SelfSignedLoopbackCertificate();
        using var plain = new LoopbackServer(Reply.Text(200, "downgraded"));
        // The responder needs the plain server's address, so that server is created first.
        // Disposal runs in reverse, so the certificate outlives the server using it.
        using var secure = new LoopbackServer(_ => Reply.Redirect(plain.Url("/config")), certificate);
        var handler = WebClientPool.CreateHandler();
        // A self-signed certificate fails normal validation. This accepts it by its hash and
        // refuses a different or absent one.
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, _) =>
            presented is not null && presented.GetCertHashString() == certificate.GetCertHashString();
        var pool = new WebClientPool(handler);
        var host = NewHost();

        var request = Deliver(host, WebRequest.Get(secure.Url("/config")).SendThrough(pool));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(302, request.ResponseCode);
        Assert.Contains("https to http", request.Error, StringComparison.Ordinal);
        Assert.Single(secure.Received);
        // The essential check: the plain server was reachable and ready to answer, yet no request
        // got there.
        Assert.Empty(plain.Received);
        pool.Client.Dispose();
    }

    [Fact]
    public void A_plain_http_redirect_from_this_machine_to_another_is_refused_before_connecting()
    {
        // 192.0.2.0/24 is kept for documentation and never routed: a connection attempt would hang.
        using var local = new LoopbackServer(_ => Reply.Redirect("http://192.0.2.7/config"));
        var host = NewHost();
        var request = WebRequest.Get(local.Url("/config"));
        // Below the kit's 20-second wait, so an attempt to connect would end as a timeout and fail
        // the result check instead of stalling the test.
        request.TimeoutSeconds = 10;

        Exchange(host, request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains("plain http", request.Error, StringComparison.Ordinal);
        Assert.Single(local.Received);
    }

    private static X509Certificate2 SelfSignedLoopbackCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // The URL names the host by address, so the certificate carries it as an IP entry and not
        // as a DNS name.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        var now = new DateTimeOffset(WallClock.UtcNow);
        // Valid from a day ago until tomorrow, which leaves room for clock differences on either
        // side.
        using var ephemeral = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));

        // Loaded back from PKCS#12 so the server side gets a private key every platform's TLS accepts.
        return X509CertificateLoader.LoadPkcs12(ephemeral.Export(X509ContentType.Pfx), null);
    }
}
