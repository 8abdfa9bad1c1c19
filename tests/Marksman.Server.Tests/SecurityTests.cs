/*
 * Covers HTTPS startup and what the server writes to its log. These tests call Stores.FreshAsync
 * and ServerHost.StartAsync directly instead of using TestServer, because they need to write
 * files, set an HTTPS address or attach a log sink before the host starts. Each one removes its
 * store in a finally block. Where a host is started it is declared inside the try, so it is
 * disposed before the store goes away.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Marksman.Server.Tests;

public class SecurityTests
{
    [Fact]
    public async Task The_server_speaks_https_with_the_certificate_setting()
    {
        var (settings, remove) = await Stores.FreshAsync(StoreKind.Sqlite);
        try
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var san = new SubjectAlternativeNameBuilder();
            // Clients match an IP address against the subject alternative names, so the loopback
            // address is listed there.
            san.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(san.Build());
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            // Kept in the data folder, so removing the store deletes the certificate file too.
            var pfx = Path.Combine(settings.DataDir, "server.pfx");
            await File.WriteAllBytesAsync(pfx, cert.Export(X509ContentType.Pfx, "pfx-pass"));
            // Port 0 lets the system pick a free port; the real one is read from host.BaseUrl
            // after the start.
            settings.Urls = "https://127.0.0.1:0";
            settings.HttpsCertificate = pfx;
            settings.HttpsCertificatePassword = "pfx-pass";

            await using var host = await ServerHost.StartAsync(settings, quiet: true);
            Assert.StartsWith("https://", host.BaseUrl);
            var thumbprint = cert.Thumbprint;
            // A self-signed certificate has no trusted chain and would be rejected by default.
            // Comparing thumbprints accepts exactly the one made above, which also proves that the
            // server presents the configured file.
            using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, c, _, _) => c?.Thumbprint == thumbprint };
            using var client = new HttpClient(handler) { BaseAddress = new Uri(host.BaseUrl + "/") };
            var answer = await client.PostAsJsonAsync("Client/LoginWithCustomID", new { CustomId = "tls-device", CreateAccount = true });
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        finally
        {
            await remove();
        }
    }

    [Fact]
    public async Task An_https_address_without_a_certificate_is_refused_at_start()
    {
        var (settings, remove) = await Stores.FreshAsync(StoreKind.Sqlite);
        try
        {
            settings.Urls = "https://127.0.0.1:0";
            // The start itself must fail, and the message has to name the setting that is missing
            // so that an operator can correct it.
            var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerHost.StartAsync(settings, quiet: true));
            Assert.Contains("HttpsCertificate", e.Message);
        }
        finally
        {
            await remove();
        }
    }

    [Fact]
    public async Task No_ticket_password_or_key_reaches_the_log()
    {
        var (settings, remove) = await Stores.FreshAsync(StoreKind.Sqlite);
        var sink = new LogSink();
        try
        {
            // Distinctive texts, so that a match in the log can only come from these settings.
            settings.AdminKey = "admin-key-never-logged";
            settings.PromotionPassword = "promo-password-never-logged";
            await using var host = await ServerHost.StartAsync(settings, quiet: true, logSink: sink);
            using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/") };
            var login = await (await http.PostAsJsonAsync("Client/LoginWithCustomID", new { CustomId = "logged-device", CreateAccount = true }))
                .Content.ReadFromJsonAsync<System.Text.Json.JsonElement>();
            var ticket = login.GetProperty("data").GetProperty("SessionTicket").GetString()!;

            // Asks for a download link with a valid ticket and then follows it, so that both the
            // ticket and the link pass through the server's request handling.
            using (var r = new HttpRequestMessage(HttpMethod.Post, "Client/GetContentDownloadUrl") { Content = JsonContent.Create(new { Key = "x.png" }) })
            {
                r.Headers.Add("X-Authorization", ticket);
                var url = (await (await http.SendAsync(r)).Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("data").GetProperty("URL").GetString()!;
                await http.GetAsync(url);
                sink.Lines.Enqueue("(link token) " + url);
            }
            // Credentials from refused requests must stay out of the log as well, since a wrong
            // key is often a near miss of the real one.
            using (var r = new HttpRequestMessage(HttpMethod.Post, "admin/title-data") { Content = JsonContent.Create(new { Key = "k", Value = "v" }) })
            {
                r.Headers.Add("X-Admin-Key", "wrong-admin-key-attempt");
                await http.SendAsync(r);
            }
            using (var r = new HttpRequestMessage(HttpMethod.Post, "api/v1.0/promotionconfig") { Content = new StringContent("{}", Encoding.UTF8, "application/json") })
            {
                r.Headers.Add("Authorization", "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("pixie:guessed-password")));
                await http.SendAsync(r);
            }
            // Cut-off JSON sent with a valid ticket takes the server through its parse failure
            // path, where an error report could carry request details along.
            using (var r = new HttpRequestMessage(HttpMethod.Post, "Client/GetUserData") { Content = new StringContent("{\"broken", Encoding.UTF8, "application/json") })
            {
                r.Headers.Add("X-Authorization", ticket);
                await http.SendAsync(r);
            }

            var token = sink.Lines.Last()[(sink.Lines.Last().LastIndexOf('/') + 1)..];
            var logged = string.Join("\n", sink.Lines.SkipLast(1));
            // Proves that the sink received the server's lines; with an empty log the checks below
            // would pass without testing anything.
            Assert.Contains("listening on", logged);
            foreach (var secret in new[] { ticket, token, "admin-key-never-logged", "wrong-admin-key-attempt", "promo-password-never-logged", "guessed-password" })
                Assert.DoesNotContain(secret, logged);
        }
        finally
        {
            await remove();
        }
    }
}
