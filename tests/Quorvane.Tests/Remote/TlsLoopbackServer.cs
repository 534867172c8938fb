/*
 * Serves canned HTTP responses over TLS so that a fetch can be tested against a real https
 * connection. The constructor makes a self-signed certificate, starts listening and leaves Serve
 * running in the background, which hands each accepted connection to its own task. Connections
 * share the served counter, which also picks the response, so it is updated atomically. A client
 * has to accept the certificate through Trust, and disposing the server ends the accept loop.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Quorvane.Tests.Remote;

/// <summary>
/// An https server on 127.0.0.1 with a certificate of its own making, answering every request with the next of
/// its canned responses (the last one repeats). Only what a settings fetch needs: one request per connection.
/// </summary>
internal sealed class TlsLoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Settings reads the real one back, which is known
    /// only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate;
    private readonly string[] _responses;
    private int _served;

    /// <summary>
    /// Needs at least one response, since the last one is the fallback for later requests.
    /// </summary>
    public TlsLoopbackServer(params string[] responses)
    {
        _responses = responses;
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The client connects by IP address, so the address is listed as a subject alternative
        // name.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and reloading gives a certificate that carries its private key and does not
        // depend on the two objects disposed at the end of this constructor.
        _certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public Uri Settings => new($"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/settings.json");

    public int Served => Volatile.Read(ref _served);

    /// <summary>Trusts this server's certificate alone.</summary>
    public bool Trust(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        certificate is not null && certificate.GetCertHashString() == _certificate.GetCertHashString();

    public void Dispose()
    {
        _listener.Stop();
        _certificate.Dispose();
    }

    private async Task Serve()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                // Stopping the listener makes a pending accept throw, which is how this endless
                // loop ends.
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        await using var tls = new SslStream(client.GetStream());
                        await tls.AuthenticateAsServerAsync(_certificate);
                        var head = new StringBuilder();
                        var one = new byte[1];
                        // Reads byte by byte up to the blank line that ends the request head; a
                        // read of 0 means the client closed, and also ends the loop.
                        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await tls.ReadAsync(one) == 1)
                        {
                            head.Append((char)one[0]);
                        }

                        // With two responses, requests 0, 1 and 2 get responses 0, 1 and 1. A
                        // handshake that throws never gets here and is not counted.
                        var n = Interlocked.Increment(ref _served) - 1;
                        await tls.WriteAsync(Encoding.UTF8.GetBytes(_responses[Math.Min(n, _responses.Length - 1)]));
                    }
                    catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
                    {
                    }
                }
            });
        }
    }

    /// <summary>
    /// The length counts UTF-8 bytes, as Serve encodes them, so a body of one "é" gives 2.
    /// </summary>
    public static string Ok(string body, string etag) =>
        $"HTTP/1.1 200 OK\r\nETag: {etag}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    public static string Found(string location) => $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
}
