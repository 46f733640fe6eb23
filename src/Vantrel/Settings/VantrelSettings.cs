namespace Vantrel.Settings;

/// <summary>
/// The settings file (JSON), with single values overridden by VANTREL_ environment variables (VANTREL_FTP__PASSWORD
/// for ftp.password). Every value is optional.
/// </summary>
public sealed class VantrelSettings
{
    public PlayerSection Player { get; set; } = new();

    public FtpSection Ftp { get; set; } = new();

    public SocialSection Social { get; set; } = new();

    public AdsSection Ads { get; set; } = new();

    /// <summary>Board identifiers by track and class ("Netherlands_GP_0") and by constant ("leaderboard_netherlands").</summary>
    public Dictionary<string, string> Leaderboards { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    public LinksSection Links { get; set; } = new();

    public ReviewSection Review { get; set; } = new();

    public VideoSection Video { get; set; } = new();

    public AudioSection Audio { get; set; } = new();

    public sealed class PlayerSection
    {
        /// <summary>The profile to sign in; the system's user name when empty.</summary>
        public string? Name { get; set; }
    }

    public sealed class FtpSection
    {
        public string Host { get; set; } = string.Empty;

        public string ListHost { get; set; } = string.Empty;

        public string Username { get; set; } = string.Empty;

        /// <summary>Never logged or shown; better given as VANTREL_FTP__PASSWORD.</summary>
        public string Password { get; set; } = string.Empty;

        public bool Tls { get; set; }

        public int TimeoutSeconds { get; set; } = 5;

        public override string ToString() => $"ftp host={Host} listHost={ListHost} user={Username} tls={Tls} timeout={TimeoutSeconds}s";
    }

    public sealed class SocialSection
    {
        public bool Enabled { get; set; } = true;

        public List<string> Friends { get; set; } = [];

        /// <summary>A leaderboard server many players share ("http://host:5080/"); empty keeps the boards on this machine.</summary>
        public string Server { get; set; } = string.Empty;
    }

    public sealed class AdsSection
    {
        public bool Enabled { get; set; } = true;

        public bool Fill { get; set; } = true;

        public double LoadSeconds { get; set; } = 1.5;

        /// <summary>The network's unit identifiers; empty keeps the game's default.</summary>
        public string InterstitialUnit { get; set; } = string.Empty;

        public string BannerUnit { get; set; } = string.Empty;

        public string RewardedUnit { get; set; } = string.Empty;
    }

    public sealed class LinksSection
    {
        public string FacebookApp { get; set; } = string.Empty;

        public string FacebookPage { get; set; } = string.Empty;

        public string Instagram { get; set; } = string.Empty;

        public string Discord { get; set; } = string.Empty;

        public string WebPage { get; set; } = string.Empty;

        /// <summary>The desktop's command that opens a web address, given the address as its one argument.</summary>
        public string Opener { get; set; } = "xdg-open";
    }

    public sealed class ReviewSection
    {
        /// <summary>Every review request fails, as on a machine without the store.</summary>
        public bool FailRequests { get; set; }
    }

    public sealed class VideoSection
    {
        public bool Fullscreen { get; set; }

        public bool Vsync { get; set; } = true;
    }

    public sealed class AudioSection
    {
        public float Volume { get; set; } = 0.8f;
    }
}
