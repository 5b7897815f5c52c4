namespace Qmx.Engine.Web;

/// <summary>
/// Why a transfer failed below the level of HTTP statuses. The member names are the ones
/// reported in logs, so they follow the usual names of such transfer errors.
/// </summary>
public enum TransferStatus
{
    Success,
    NameResolutionFailure,
    ConnectFailure,
    SendFailure,
    ReceiveFailure,
    SecureChannelFailure,
    Timeout,
    RequestCanceled,

    /// <summary>The server answered with an error status; see the HTTP status.</summary>
    ProtocolError,

    /// <summary>The body could not be stored (disk full, folder missing, no access).</summary>
    WriteFailure,

    /// <summary>The file arrived whole but is not the one expected (its size or SHA-1 differs).</summary>
    VerificationFailure,
    UnknownError,
}
