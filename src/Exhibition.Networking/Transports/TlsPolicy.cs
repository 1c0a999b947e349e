using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;

namespace Exhibition.Networking.Transports;

/// <summary>
/// Which TLS versions may be used. SSL 2, SSL 3, TLS 1.0 and TLS 1.1 are never enabled, whatever the
/// settings ask for; when nothing else is left, the secure versions TLS 1.2 and 1.3 are used. They are
/// named explicitly rather than left to the system, whose default could include the old ones elsewhere.
/// </summary>
public static class TlsPolicy
{
    /// <summary>The versions that may be enabled at all: TLS 1.2 (3072) and TLS 1.3 (12288).</summary>
    public const SslProtocols Permitted = SslProtocols.Tls12 | SslProtocols.Tls13;

    /// <summary>The requested set without the broken versions, or both secure versions when none is left.</summary>
    public static SslProtocols Sanitize(SslProtocols requested)
    {
        var allowed = requested & Permitted;
        return allowed == SslProtocols.None ? Permitted : allowed;
    }

    /// <summary>Loads the server certificate with its private key from a PKCS#12 file.</summary>
    public static X509Certificate2 LoadCertificate(string path, string? password)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            throw new FileNotFoundException("The TLS certificate file does not exist.", path);
        }

        return X509CertificateLoader.LoadPkcs12FromFile(path, password);
    }
}
