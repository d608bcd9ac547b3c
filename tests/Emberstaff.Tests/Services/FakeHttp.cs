using System.Net;
using System.Net.Http;

namespace Emberstaff.Tests.Services;

/// <summary>An HTTP stack that answers from the test: a body, or a failure.</summary>
public sealed class FakeHttp : HttpMessageHandler
{
    public string? Body { get; set; }

    public int Requests { get; private set; }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Requests++;
        if (Body == null)
        {
            throw new HttpRequestException("the network is down");
        }

        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(Body) });
    }
}
