/*
 * Checks the internet availability check against a fake HTTP handler, so no real network is used.
 * The handler records each request, then answers, fails or hangs as its text tells it. Ordinary
 * failures and timeouts must come back as false, while a caller's cancellation and unexpected
 * faults must reach the caller as exceptions.
 */
using System.Net;
using Halvrick.Utils;

namespace Game.Tests.Foundation.Utils;

public sealed class InternetCheckTests
{
    public static TheoryData<string, bool> Answers => new()
    {
        { "200", true },
        { "204", true },
        { "404", false },
        { "503", false },
        { "no connection", false },
        { "never answers", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_check_is_true_only_for_a_success_status_that_arrives_in_time(string answer, bool expected)
    {
        var probe = new FakeProbe(answer);
        // The short timeout is what ends the "never answers" case, which must give false and not a
        // cancellation exception.
        using var check = new InternetAvailabilityCheckUtility(new InternetCheckSettings { CheckURL = "https://probe.test/ping", TimeoutSeconds = 0.2 }, probe);
        var watch = System.Diagnostics.Stopwatch.StartNew();

        Assert.Equal(expected, await check.CheckAsync());

        // One recorded request, even for failing answers, shows that the check does not retry.
        Assert.Equal([(HttpMethod.Get, "https://probe.test/ping")], probe.Asked);
        // The limit is far above the 0.2 second timeout, so a slow machine does not fail the test
        // but a hang that ends late does.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"The check took {watch.Elapsed}.");
    }

    /// <summary>
    /// The probe would answer 200, so false together with an empty list proves the address was
    /// refused before sending. A malformed address gives false too, not an exception.
    /// </summary>
    [Theory]
    [InlineData("http://probe.test/ping")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public async Task Only_an_https_address_is_asked(string address)
    {
        var probe = new FakeProbe("200");
        using var check = new InternetAvailabilityCheckUtility(new InternetCheckSettings { CheckURL = address }, probe);

        Assert.False(await check.CheckAsync());
        Assert.Empty(probe.Asked);
    }

    [Fact]
    public async Task The_callers_cancellation_cancels_the_check_and_a_fault_of_the_probe_faults_it()
    {
        using var cancelled = new CancellationTokenSource();
        using (var hanging = new InternetAvailabilityCheckUtility(new InternetCheckSettings { CheckURL = "https://probe.test/" }, new FakeProbe("never answers")))
        {
            var pending = hanging.CheckAsync(cancelled.Token);
            await cancelled.CancelAsync();
            // ThrowsAny is needed because a cancelled task commonly throws the derived
            // TaskCanceledException, which an exact type match would reject.
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
        }

        using var broken = new InternetAvailabilityCheckUtility(new InternetCheckSettings { CheckURL = "https://probe.test/" }, new FakeProbe("broken"));
        await Assert.ThrowsAsync<InvalidOperationException>(() => broken.CheckAsync());
    }

    private sealed class FakeProbe(string answer) : HttpMessageHandler
    {
        public List<(HttpMethod, string)> Asked { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Recorded before the answer is chosen, so requests that fail or hang are counted as
            // well.
            Asked.Add((request.Method, request.RequestUri!.ToString()));
            switch (answer)
            {
                case "no connection":
                    throw new HttpRequestException("No route to host");
                case "never answers":
                    // An infinite delay ends only through its token, so the throw below is never
                    // reached.
                    await Task.Delay(Timeout.Infinite, cancellationToken);
                    throw new InvalidOperationException("unreachable");
                case "broken":
                    throw new InvalidOperationException("the probe broke");
                default:
                    return new HttpResponseMessage((HttpStatusCode)int.Parse(answer, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }
}
