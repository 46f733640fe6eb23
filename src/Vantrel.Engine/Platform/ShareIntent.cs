namespace Vantrel.Engine.Platform;

/// <summary>
/// A message to hand to another application, built the way an Android intent is: an action, a MIME type and named
/// text extras. The names are the platform's own constant values, so a message reads the same on every platform.
/// </summary>
public sealed class ShareIntent
{
    /// <summary>The value of android.content.Intent.ACTION_SEND: deliver some data to someone else.</summary>
    public const string ActionSend = "android.intent.action.SEND";

    /// <summary>The value of android.content.Intent.EXTRA_SUBJECT.</summary>
    public const string ExtraSubject = "android.intent.extra.SUBJECT";

    /// <summary>The value of android.content.Intent.EXTRA_TEXT.</summary>
    public const string ExtraText = "android.intent.extra.TEXT";

    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public string Action { get; private set; } = string.Empty;

    public string Type { get; private set; } = string.Empty;

    public IReadOnlyDictionary<string, string> Extras => _extras;

    public ShareIntent SetAction(string action)
    {
        Action = action ?? string.Empty;
        return this;
    }

    public ShareIntent SetType(string type)
    {
        Type = type ?? string.Empty;
        return this;
    }

    public ShareIntent PutExtra(string name, string value)
    {
        _extras[name] = value ?? string.Empty;
        return this;
    }

    /// <summary>The extra <paramref name="name"/>, or an empty text when it was never put.</summary>
    public string GetStringExtra(string name) => _extras.TryGetValue(name, out var value) ? value : string.Empty;

    /// <summary>Wraps the intent in the system's chooser under <paramref name="title"/>, as Intent.createChooser does.</summary>
    public static ShareChooser CreateChooser(ShareIntent target, string title) => new(target, title ?? string.Empty);
}
