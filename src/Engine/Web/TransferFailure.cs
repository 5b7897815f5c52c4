/*
 * Turns the ways a transfer can break off into one value holding a result, a status and an error
 * text. Callers that already know the cause use the ready-made values and small factories; an
 * exception from the transport goes through FromException instead. That method reads the HTTP
 * error kind and the nearest socket error from the exception chain, then tests from the most
 * specific cause to the most general, so the order of its checks decides the answer. Nothing here
 * is stored or thrown.
 */
using System.Net.Http;
using System.Net.Sockets;
using System.Security.Authentication;

namespace Qmx.Engine.Web;

/// <summary>
/// A transfer that broke off, in the terms the facility reports: the result, the transfer
/// status and an error text worded the way such facilities usually word them.
/// </summary>
public readonly record struct TransferFailure(WebRequestResult Result, TransferStatus Status, string Error)
{
    public const string EmptyReplyText = "Empty reply from server";

    public static TransferFailure TimedOut => new(WebRequestResult.ConnectionError, TransferStatus.Timeout, "Request timeout");
    public static TransferFailure AbortedByCaller => new(WebRequestResult.Aborted, TransferStatus.RequestCanceled, "Request aborted");

    public static TransferFailure Stalled(TimeSpan quiet) =>
        new(WebRequestResult.ConnectionError, TransferStatus.Timeout, $"Transfer stalled: nothing received for {quiet.TotalSeconds:0.#} s");

    /// <summary>
    /// The floor is a rate but received is the total for the window: 5000 bytes in 10 s is 500
    /// bytes/s, to be compared with the floor by the caller.
    /// </summary>
    public static TransferFailure TooSlow(long received, TimeSpan window, long floor) =>
        new(WebRequestResult.ConnectionError, TransferStatus.Timeout,
            $"Transfer too slow: {received} bytes in {window.TotalSeconds:0.#} s, under {floor} bytes/s");

    /// <summary>More bytes than expected: <paramref name="exact"/> when the size was given exactly, else only a most.</summary>
    public static TransferFailure Oversize(string what, long limit, bool exact) =>
        new(WebRequestResult.DataProcessingError, TransferStatus.VerificationFailure,
            exact ? $"Size mismatch: {what}, expected {limit}" : $"Size exceeded: {what}, at most {limit} expected");

    public static TransferFailure Mismatch(string what) => new(WebRequestResult.DataProcessingError, TransferStatus.VerificationFailure, what);

    public static TransferFailure WriteFailed(Exception e) =>
        new(WebRequestResult.DataProcessingError, TransferStatus.WriteFailure, $"Failed writing received data to disk: {e.Message}");

    /// <summary>
    /// Classifies an exception thrown by the transport. <paramref name="answerStarted"/> tells whether
    /// the response headers had arrived: a connection that ends before any answer is an empty reply,
    /// one that ends inside the body is a receive failure.
    /// </summary>
    public static TransferFailure FromException(Exception e, bool answerStarted)
    {
        // Only a lone inner exception is unwrapped, so that the type tests below see the real
        // fault and not its wrapper.
        if (e is AggregateException { InnerExceptions.Count: 1 } agg)
            e = agg.InnerExceptions[0];

        var requestError = e switch
        {
            HttpRequestException hre => hre.HttpRequestError,
            HttpIOException hio => hio.HttpRequestError,
            _ => HttpRequestError.Unknown,
        };
        var socketError = FindInner<SocketException>(e)?.SocketErrorCode;

        // A case whose guard fails leaves the switch and is judged by the checks below. A
        // ConnectionError carrying ConnectionReset before any answer, for example, ends as an
        // empty reply, not as a failed connect.
        switch (requestError)
        {
            case HttpRequestError.NameResolutionError:
                return new(WebRequestResult.ConnectionError, TransferStatus.NameResolutionFailure, "Cannot resolve destination host");
            case HttpRequestError.SecureConnectionError:
                return new(WebRequestResult.ConnectionError, TransferStatus.SecureChannelFailure, "Unable to complete SSL connection");
            case HttpRequestError.ConnectionError when !answerStarted && IsConnectRefusal(socketError):
                return new(WebRequestResult.ConnectionError, TransferStatus.ConnectFailure, "Cannot connect to destination host");
            case HttpRequestError.ResponseEnded when !answerStarted:
                return new(WebRequestResult.ConnectionError, TransferStatus.ReceiveFailure, EmptyReplyText);
            case HttpRequestError.InvalidResponse:
                return new(WebRequestResult.ConnectionError, TransferStatus.ReceiveFailure, "Received an invalid HTTP response");
        }

        // Must come before the IOException check, which would report a failed handshake wrapped in
        // an IOException as a plain receive failure.
        if (FindInner<AuthenticationException>(e) is not null)
            return new(WebRequestResult.ConnectionError, TransferStatus.SecureChannelFailure, "Unable to complete SSL connection");

        // The connection was made but dropped before any headers came, which is reported like
        // ResponseEnded above.
        if (!answerStarted && socketError is SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown)
            return new(WebRequestResult.ConnectionError, TransferStatus.ReceiveFailure, EmptyReplyText);

        // Once headers have arrived, whatever is still unclassified counts as a broken body, even
        // a ConnectionError.
        if (answerStarted || requestError is HttpRequestError.ResponseEnded || e is IOException)
            return new(WebRequestResult.ConnectionError, TransferStatus.ReceiveFailure, "Failed to receive data");

        // Reached only before an answer; catches socket errors that neither list names, such as
        // AccessDenied.
        if (socketError is not null || requestError == HttpRequestError.ConnectionError)
            return new(WebRequestResult.ConnectionError, TransferStatus.ConnectFailure, "Cannot connect to destination host");

        return new(WebRequestResult.ConnectionError, TransferStatus.UnknownError, "Unknown Error");
    }

    /// <summary>
    /// Null counts as a refusal, so a ConnectionError with no socket exception in its chain is
    /// still a failed connect.
    /// </summary>
    private static bool IsConnectRefusal(SocketError? error) =>
        error is null or SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable
            or SocketError.HostDown or SocketError.NetworkDown or SocketError.TimedOut or SocketError.AddressNotAvailable;

    /// <summary>
    /// Tests the exception itself first, then each InnerException inward, and returns the outermost
    /// match or null.
    /// </summary>
    private static T? FindInner<T>(Exception e) where T : Exception
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is T found)
                return found;
        return null;
    }
}
