/*
 * Makes a fresh key and certificate in the constructor, stores both in a temporary file under a
 * random password, and exposes what a server needs to load it and a client to recognise it. The
 * file exists until Dispose deletes it.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Exhibition.Networking.Tests;

/// <summary>A self-signed server certificate for localhost, written to a password-protected PKCS#12 file.</summary>
internal sealed class TestCertificate : IDisposable
{
    public TestCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Both forms are listed because tests connect by name as well as by loopback address.
        names.AddDnsName("localhost");
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // This identifier is the standard one for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Fixed bounds counted from the Unix epoch, so validity does not depend on when the test
        // runs.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UnixEpoch.AddYears(50), DateTimeOffset.UnixEpoch.AddYears(90));
        Password = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        Thumbprint = certificate.Thumbprint;
        // The random part keeps tests running at the same time from sharing a file.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "exhibition-test-" + Guid.NewGuid().ToString("N") + ".pfx");
        File.WriteAllBytes(Path, certificate.Export(X509ContentType.Pfx, Password));
    }

    public string Path { get; }

    public string Password { get; }

    public string Thumbprint { get; }

    public void Dispose() => File.Delete(Path);
}
