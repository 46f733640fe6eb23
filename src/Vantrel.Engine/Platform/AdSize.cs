namespace Vantrel.Engine.Platform;

/// <summary>Banner sizes.</summary>
public enum AdSize
{
    /// <summary>A fixed strip, centred.</summary>
    Banner,

    /// <summary>The full width of the screen at a height that suits the screen.</summary>
    SmartBanner,
}
