/*
 * Creates an RSA key and a certificate signed with it, valid from a day ago to a day ahead, and
 * writes both to one PEM file of the kind LoopbackFtpServer takes.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Vantrel.TestSupport.Ftp;

/// <summary>A throw-away certificate for 127.0.0.1 that no machine trusts, as one PEM file with its key.</summary>
public static class SelfSignedCertificate
{
    public static void WritePem(string path)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients check the address against this extension, so the CN alone would not do.
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        File.WriteAllText(path, certificate.ExportCertificatePem() + "\n" + key.ExportPkcs8PrivateKeyPem() + "\n");
    }
}
