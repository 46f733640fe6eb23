using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social.Remote;

/// <summary>What the leaderboard-server client is told by the settings and the command line.</summary>
public sealed class RemoteSocialServiceOptions
{
    /// <summary>The server's address, http or https ("http://127.0.0.1:5080/").</summary>
    public required Uri Server { get; init; }

    /// <summary>Where the sign-in token is kept (mode 0600), in the data directory.</summary>
    public required string TokenPath { get; init; }

    /// <summary>The game's rule for profile names, friends' names included.</summary>
    public required ProfileNameRule NameRule { get; init; }

    /// <summary>The profile to register; when empty, the system's user name, cleaned.</summary>
    public string? PlayerName { get; init; }

    public string SystemUserName { get; init; } = Environment.UserName;

    /// <summary>False when the settings switch the social service off: nobody signs in.</summary>
    public bool Enabled { get; init; } = true;

    public IReadOnlyList<string> Friends { get; init; } = [];

    /// <summary>The boards the service's own view lists, in order, with their titles.</summary>
    public IReadOnlyList<SocialBoard> Boards { get; init; } = [];

    /// <summary>True when this run is driven by the autopilot or a script: its scores say so.</summary>
    public bool Scripted { get; init; }

    /// <summary>How long one attempt of a request may take.</summary>
    public TimeSpan AttemptTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Attempts after the first for a request that failed on the way (no answer, 5xx, 408, 429).</summary>
    public int Retries { get; init; } = 2;

    /// <summary>The wait before the first retry; each further one waits twice as long, with jitter.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(300);
}
