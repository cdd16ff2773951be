/*
 * Runs the server on HTTPS with a self-signed certificate and checks who accepts it. The
 * constructor makes the key and certificate and writes both as PEM files, whose paths the tests
 * hand to Kestrel as settings through ServerFixture. One client accepts just this certificate and
 * plays a short round, a second relies on the system's checks and must be refused, and a wrong
 * path must stop the start. xUnit builds a new instance for each test, so certificate and folder
 * are not shared.
 */
using BatoArena.Leaderboard.Http;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace BatoArena.Leaderboard.Tests;

/// <summary>The server over HTTPS from a certificate named in its settings, with a certificate this test makes.</summary>
public sealed class HttpsTests : IDisposable
{
    private readonly TempFolder folder = new("bato-lb-https-");
    private readonly X509Certificate2 certificate;
    private readonly string certPath, keyPath;

    public HttpsTests()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=bato-leaderboard-test", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // The tests connect by IP address, which a name check compares with IP entries and not
        // with DNS names.
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // Marks the certificate for TLS server authentication; Kestrel refuses one whose enhanced
        // key usage leaves that out. The false keeps the extension non-critical.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // The validity begins five minutes back, so the certificate already holds when it is first
        // checked.
        certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        certPath = Path.Combine(folder.Path, "server.crt");
        keyPath = Path.Combine(folder.Path, "server.key");
        File.WriteAllText(certPath, certificate.ExportCertificatePem());
        // The certificate's PEM has only the public part, so the private key goes into its own
        // file, and it must be written here because key is disposed when the constructor ends.
        File.WriteAllText(keyPath, key.ExportPkcs8PrivateKeyPem());
    }

    public void Dispose()
    {
        certificate.Dispose();
        folder.Dispose();
    }

    [Fact]
    public async Task TheServerAnswersOverHttpsWithTheConfiguredCertificateAndTheGamesClientChecksIt()
    {
        await using var server = await ServerFixture.StartAsync("--urls=https://127.0.0.1:0",
            $"--Kestrel:Certificates:Default:Path={certPath}", $"--Kestrel:Certificates:Default:KeyPath={keyPath}");
        Assert.Equal("https", server.BaseAddress.Scheme);

        // A client that trusts exactly this certificate (as a client given the server's own would) plays normally.
        X509Certificate2? seen = null;
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, cert, _, _) =>
            {
                // A copy made from the raw bytes, so the check further down does not depend on how
                // long the handler keeps its own object.
                seen = cert is null ? null : X509CertificateLoader.LoadCertificate(cert.RawData);
                // The thumbprint alone decides: chain errors, certain with a self-signed
                // certificate, are passed over, and a missing certificate gives false.
                return cert?.Thumbprint == certificate.Thumbprint;
            },
        };
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress };
        using var client = new LeaderboardHttpClient(http);
        var me = await client.SignInWithCustomIdAsync("device-over-tls", true);
        await client.UpdateStatisticsAsync(me.SessionTicket, [new("VORLAN_PLATFORM", 16)]);
        Assert.Equal(16, Assert.Single(await client.GetLeaderboardAsync(me.SessionTicket, "VORLAN_PLATFORM", 0, 20)).Value);
        // If the callback never ran, seen is still null and this fails.
        Assert.Equal(certificate.Thumbprint, seen?.Thumbprint);
        seen?.Dispose();

        // The game's own client checks the certificate as the system does: one it does not trust is refused.
        using var strict = new LeaderboardHttpClient(server.BaseAddress, TimeSpan.FromSeconds(10));
        var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => strict.SignInWithCustomIdAsync("device-other", true));
        // A refused handshake brings no HTTP answer, so it is reported like a server that cannot
        // be reached.
        Assert.Equal(LeaderboardErrorCode.Unavailable, refusal.Code);
    }

    [Fact]
    public async Task AMissingCertificateStopsTheServerAtStart()
    {
        // The key file exists, so the certificate path is the only thing wrong. Any exception type
        // will do, as the test asks only that the start fails.
        await Assert.ThrowsAnyAsync<Exception>(() => ServerFixture.StartAsync("--urls=https://127.0.0.1:0",
            $"--Kestrel:Certificates:Default:Path={Path.Combine(folder.Path, "none.crt")}", $"--Kestrel:Certificates:Default:KeyPath={keyPath}"));
    }
}
