/*
 * Starts the server on an HTTPS address with a certificate and key made on the spot, then makes
 * one request over TLS. Both are written as PEM files into a temporary folder that also holds the
 * database and is deleted at the end.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace KickDuel.PlatformServer.Tests;

public sealed class HttpsTests
{
    [Fact]
    public async Task AnHttpsAddressServesWithTheGivenPemCertificate()
    {
        var dir = Directory.CreateTempSubdirectory("kd-tls-").FullName;
        try
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var san = new SubjectAlternativeNameBuilder();
            // The client connects to an IP address, so the certificate has to name that address
            // and not a host name.
            san.AddIpAddress(System.Net.IPAddress.Loopback);
            request.CertificateExtensions.Add(san.Build());
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            File.WriteAllText(Path.Combine(dir, "cert.pem"), cert.ExportCertificatePem());
            File.WriteAllText(Path.Combine(dir, "key.pem"), key.ExportPkcs8PrivateKeyPem());

            await using var host = await PlatformServerHost.StartAsync(new PlatformServerOptions
            {
                Urls = "https://127.0.0.1:0",
                DatabasePath = Path.Combine(dir, "platform.db"),
                CertificatePath = Path.Combine(dir, "cert.pem"),
                CertificateKeyPath = Path.Combine(dir, "key.pem"),
                PasswordIterations = 1000,
            });
            // Port 0 was asked for, so the port really in use is known only from BaseUrl.
            Assert.StartsWith("https://127.0.0.1:", host.BaseUrl);
            // No system trusts this self-signed certificate, so the callback replaces the usual
            // check and accepts exactly this one by its thumbprint. That also proves the server
            // presents the given file.
            using var http = new HttpClient(new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == cert.Thumbprint,
            });
            var reply = await http.GetStringAsync(host.BaseUrl + "gametypes");
            Assert.StartsWith("{\"error\":false", reply);
        }
        finally
        {
            // Pooled connections can keep the database file open after the host is disposed, which
            // would stop the folder's deletion on some systems.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
