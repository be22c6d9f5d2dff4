using Engine.Core;

namespace Halvrick.Utils;

/// <summary>
/// Tells whether the Internet answers: a GET of <see cref="CheckURL"/> that comes back with a success status.
/// The request is asynchronous and given up after the setting's time-out, so a dead network never holds the
/// game; only https addresses are asked. The message handler is given in, so tests never touch the network.
/// </summary>
public sealed class InternetAvailabilityCheckUtility : IDisposable
{
    private readonly HttpClient _client;
    private readonly InternetCheckSettings _settings;

    public InternetAvailabilityCheckUtility(InternetCheckSettings? settings = null, HttpMessageHandler? handler = null)
    {
        _settings = settings ?? new InternetCheckSettings();
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);

        // The time-out is the check's own, so it can end the wait as a plain "no" rather than an error.
        _client.Timeout = Timeout.InfiniteTimeSpan;
    }

    public string CheckURL => _settings.CheckURL;

    /// <summary>
    /// True when a response with a success status arrived in time; false for a connection or protocol error,
    /// an error status, the time-out or an address that is not https. Cancelling the token cancels the task;
    /// any other failure faults it.
    /// </summary>
    public async Task<bool> CheckAsync(CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(CheckURL, UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"The Internet check address \"{CheckURL}\" is not an https address; it is not asked");
            return false;
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.0, _settings.TimeoutSeconds)));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            return response.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return false;
        }
    }

    public void Dispose() => _client.Dispose();
}
