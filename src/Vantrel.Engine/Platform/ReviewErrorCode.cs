namespace Vantrel.Engine.Platform;

/// <summary>How a step of the in-app review flow ended.</summary>
public enum ReviewErrorCode
{
    NoError,

    /// <summary>The review flow is not offered now (switched off, or the platform declines).</summary>
    PlayStoreNotFound,

    /// <summary>The ticket was not issued by this review service, or was used already.</summary>
    InvalidRequest,

    /// <summary>Anything else that went wrong inside the platform.</summary>
    InternalError,
}
