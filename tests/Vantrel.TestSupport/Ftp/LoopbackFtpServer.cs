/*
 * Runs a separate Python process as an FTP server and gives tests its address, login and served
 * folder. The constructor writes the script to a fresh temporary directory, starts it, reads the
 * port from the first line of its standard output and then probes that port, so a constructed
 * instance already accepts connections. ScriptListing and PutFile write straight to the disk below
 * Root rather than over FTP, so they work while the server runs. Dispose kills the process and
 * then deletes the directory.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Vantrel.TestSupport.Ftp;

/// <summary>
/// A real FTP server (Debian's pyftpdlib, run by the system's own python3) on 127.0.0.1 and a free port, serving a
/// fresh temporary folder to one account. A directory holding a ".nlst" file lists that file's lines instead of its
/// files, so a test can make the server send any names in any order. Killed on dispose.
/// </summary>
public sealed class LoopbackFtpServer : IDisposable
{
    public const string Python = "/usr/bin/python3";

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The script binds port 0, so the system picks a free port, and prints the number with
    /// flush=True, because Python buffers output to a pipe and ReadPort would otherwise get
    /// nothing. With GHOST_TEST_CERT set, encryption is required on both control and data
    /// connections. A .nlst file is sent byte for byte, so its line endings must already be those
    /// of the wire.
    /// </summary>
    private const string Script = """
        import logging, os, sys
        from pyftpdlib.authorizers import DummyAuthorizer
        from pyftpdlib.handlers import FTPHandler
        from pyftpdlib.servers import FTPServer

        logging.basicConfig(level=logging.ERROR)
        root, user = sys.argv[1], sys.argv[2]
        certfile = os.environ.get("GHOST_TEST_CERT")
        base = FTPHandler
        if certfile:
            from pyftpdlib.handlers import TLS_FTPHandler
            base = TLS_FTPHandler

        class Handler(base):
            def ftp_NLST(self, path):
                scripted = os.path.join(path, ".nlst")
                if self.fs.isdir(path) and os.path.isfile(scripted):
                    with open(scripted, "rb") as f:
                        self.push_dtp_data(f.read(), cmd="NLST")
                    return path
                return super().ftp_NLST(path)

        # A refused login answers at once: the library's three-second pause against guessing only slows the tests
        # that try a wrong password.
        Handler.auth_failed_timeout = 0
        authorizer = DummyAuthorizer()
        authorizer.add_user(user, os.environ["GHOST_TEST_PASSWORD"], root, perm="elradfmwMT")
        Handler.authorizer = authorizer
        if certfile:
            Handler.certfile = certfile
            Handler.tls_control_required = True
            Handler.tls_data_required = True
        server = FTPServer(("127.0.0.1", 0), Handler)
        print(server.socket.getsockname()[1], flush=True)
        server.serve_forever()
        """;

    private readonly string _workDirectory;
    private readonly Process _process;
    /// <summary>
    /// Filled by the stderr callback on another thread while ReadPort may read it, hence the lock
    /// around both uses.
    /// </summary>
    private readonly System.Text.StringBuilder _errors = new();

    /// <param name="certificatePem">A PEM file with certificate and key: the server then requires explicit TLS.</param>
    public LoopbackFtpServer(string? certificatePem = null)
    {
        _workDirectory = Directory.CreateTempSubdirectory("vantrel-ftp-").FullName;
        // The script lies beside Root, not in it, so it does not show up in a listing.
        Root = Path.Combine(_workDirectory, "root");
        Directory.CreateDirectory(Root);
        var script = Path.Combine(_workDirectory, "server.py");
        File.WriteAllText(script, Script);
        Password = "pw-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));

        var start = new ProcessStartInfo(Python)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The order matters: the script takes the folder from sys.argv[1] and the user from
        // sys.argv[2].
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(Root);
        start.ArgumentList.Add(User);
        start.Environment["GHOST_TEST_PASSWORD"] = Password;
        if (certificatePem is not null)
        {
            start.Environment["GHOST_TEST_CERT"] = certificatePem;
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_errors)
            {
                _errors.AppendLine(e.Data);
            }
        };
        // Draining stderr in the background keeps a full pipe from blocking the server and
        // collects the text for ReadPort's error message.
        _process.BeginErrorReadLine();
        try
        {
            Port = ReadPort();
            WaitUntilAccepting(Port);
        }
        catch
        {
            // A constructor that throws leaves the caller nothing to dispose, so the process and
            // the directory are cleaned up here.
            Dispose();
            throw;
        }
    }

    public string User => "racer";

    public string Password { get; }

    public int Port { get; }

    /// <summary>The served folder: the account's root.</summary>
    public string Root { get; }

    /// <summary>The transfer base URL, user name in front of the host.</summary>
    public string HostUrl => $"ftp://{User}@127.0.0.1:{Port}/";

    /// <summary>The listing base URL, without the user name.</summary>
    public string ListUrl => $"ftp://127.0.0.1:{Port}/";

    public NetworkCredential Credentials => new(User, Password);

    /// <summary>Makes the server list exactly <paramref name="lines"/> for the directory <paramref name="relativeDirectory"/>.</summary>
    public void ScriptListing(string relativeDirectory, IEnumerable<string> lines)
    {
        // Path.Combine drops Root when the second part starts with a slash, so the directory must
        // be given without one.
        var directory = Path.Combine(Root, relativeDirectory);
        Directory.CreateDirectory(directory);
        // The server passes this file on unchanged, so each line gets its CRLF here: "b", "a"
        // becomes "b\r\na\r\n", in that order. An empty sequence still writes the file, which
        // gives an empty listing instead of the real files.
        File.WriteAllText(Path.Combine(directory, ".nlst"), string.Concat(lines.Select(l => l + "\r\n")));
    }

    /// <summary>Puts a file on the server below its root.</summary>
    public string PutFile(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_workDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private int ReadPort()
    {
        var line = _process.StandardOutput.ReadLineAsync();
        // Fails when no line comes within StartLimit or when the line is no number. The second
        // case includes the null read at the end of output, as when the script dies early on a
        // failed import.
        if (!line.Wait(StartLimit) || !int.TryParse(line.Result, out int port))
        {
            string errors;
            lock (_errors)
            {
                errors = _errors.ToString();
            }

            throw new InvalidOperationException(
                $"the FTP server did not report its port (are python3-pyftpdlib and, for TLS, python3-openssl installed for {Python}?): {errors}");
        }

        return port;
    }

    /// <summary>
    /// Tries to connect, pausing 50 ms after a refusal. Once StartLimit has passed, the catch
    /// filter no longer matches and the SocketException reaches the constructor, which disposes and
    /// rethrows.
    /// </summary>
    private static void WaitUntilAccepting(int port)
    {
        var until = DateTime.UtcNow + StartLimit;
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }
        }
    }
}
