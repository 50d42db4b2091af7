using System.Text;
using WebRequestManager.Scripts;

namespace Client.Tests.WebRequestManager;

public sealed class HttpRequestTests : IDisposable
{
    private readonly HttpTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>What a request ended in: the response, or the error text and code.</summary>
    private sealed class Result
    {
        public HttpResponse? Response;
        public (string Text, int Code)? Error;
        public int Calls;
        public bool Done => Calls > 0;
    }

    private Result Track(out Action<HttpResponse> onComplete, out Action<string, int> onError)
    {
        var result = new Result();
        onComplete = r => { _bed.CheckMainThread(); result.Response = r; result.Calls++; };
        onError = (text, code) => { _bed.CheckMainThread(); result.Error = (text, code); result.Calls++; };
        return result;
    }

    private Result Get(string path)
    {
        var result = Track(out var ok, out var fail);
        Http.Get(_bed.Url(path), ok, fail);
        _bed.RunUntil(() => result.Done, path);
        return result;
    }

    private static readonly string[] TransportHeaders = ["Host", "Connection", "Content-Length"];

    private static string[] SentHeaderNames(SeenRequest seen) =>
        seen.Headers.Select(h => h.Name).Where(n => !TransportHeaders.Contains(n, StringComparer.OrdinalIgnoreCase))
            .Order(StringComparer.OrdinalIgnoreCase).ToArray();

    [Theory]
    [InlineData(200)]
    [InlineData(201)]
    [InlineData(204)]
    [InlineData(299)]
    public void A_status_below_400_completes_with_the_body(int status)
    {
        var result = Get($"status/{status}");

        Assert.Null(result.Error);
        Assert.Equal(status, result.Response!.ResponseCode);
        Assert.Equal(status == 204 ? "" : $"status {status}", result.Response.Text);
        Assert.Equal(1, result.Calls);
    }

    [Theory]
    [InlineData(400)]
    [InlineData(404)]
    [InlineData(422)]
    [InlineData(429)]
    [InlineData(500)]
    [InlineData(503)]
    public void A_status_of_400_or_more_reaches_the_error_callback_with_that_code(int status)
    {
        var result = Get($"status/{status}");

        Assert.Null(result.Response);
        var (text, code) = result.Error!.Value;
        Assert.Equal(status, code);
        Assert.Contains(status.ToString(), text);
        Assert.Equal(1, result.Calls);
    }

    [Fact]
    public void The_body_comes_as_UTF8_text_and_as_the_raw_bytes_and_an_empty_body_completes_too()
    {
        var text = Get("text").Response!;
        var empty = Get("empty").Response!;

        Assert.Equal(LoopbackServer.PersianText, text.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(LoopbackServer.PersianText), text.Bytes.ToArray());
        Assert.Null(text.Texture);
        Assert.Equal("", empty.Text);
        Assert.Equal(0, empty.Bytes.Length);
    }

    [Theory]
    [InlineData("big")]
    [InlineData("big-chunked")]
    public void A_body_over_the_limit_fails_with_the_status_it_came_with(string path)
    {
        var result = Get(path);

        Assert.Null(result.Response);
        Assert.Equal(200, result.Error!.Value.Code);
        Assert.Contains(Manager.MaxResponseBytes.ToString(), result.Error.Value.Text);
    }

    [Fact]
    public void A_GET_sends_no_body_and_only_the_default_then_configured_headers()
    {
        Http.AddDefaultHeader("X-Default", "default");

        Get("plain");

        var seen = Assert.Single(_bed.Server.Seen);
        Assert.Equal("GET", seen.Method);
        Assert.False(seen.HasEntityBody);
        Assert.Empty(seen.Body);
        Assert.Equal(["X-Config", "X-Default"], SentHeaderNames(seen), StringComparer.OrdinalIgnoreCase);
        Assert.Equal("default", seen.Header("X-Default"));
        Assert.Equal("config", seen.Header(HttpTestBed.ConfigHeader));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"name\":\"علی\",\"cups\":5}")]
    public void A_POST_sends_the_body_as_UTF8_without_a_mark_and_both_JSON_headers(string? body)
    {
        var result = Track(out var ok, out var fail);
        Http.Post(_bed.Url("echo"), body, ok, fail);
        _bed.RunUntil(() => result.Done, "the POST");

        var seen = Assert.Single(_bed.Server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal(Encoding.UTF8.GetBytes(body ?? ""), seen.Body);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("application/json", seen.Header("Accept"));
        Assert.Equal(["accept", "Content-Type", "X-Config"], SentHeaderNames(seen), StringComparer.OrdinalIgnoreCase);
        Assert.Equal(body ?? "", result.Response!.Text);
    }

    [Fact]
    public void A_POST_reads_the_callers_headers_without_changing_them_so_they_can_be_used_again()
    {
        var mine = new Dictionary<string, string> { ["X-Token"] = "t1" };

        Http.Post(_bed.Url("echo"), "1", null, null, mine);
        Http.Post(_bed.Url("echo"), "2", null, null, mine);
        _bed.Settle();

        Assert.Equal(new Dictionary<string, string> { ["X-Token"] = "t1" }, mine);
        Assert.All(_bed.Server.Seen, s => Assert.Equal("t1", s.Header("X-Token")));
        Assert.Equal(2, _bed.Server.Seen.Count);
    }

    [Theory]
    [InlineData("PUT", "level=3")]
    [InlineData("PUT", null)]
    [InlineData("DELETE", null)]
    public void PUT_and_DELETE_send_their_method_and_no_content_headers(string method, string? body)
    {
        var result = Track(out var ok, out var fail);
        if (method == "PUT") Http.Put(_bed.Url("echo"), body, ok, fail);
        else Http.Delete(_bed.Url("text"), ok, fail);
        _bed.RunUntil(() => result.Done, method);

        var seen = Assert.Single(_bed.Server.Seen);
        Assert.Equal(method, seen.Method);
        Assert.Equal(Encoding.UTF8.GetBytes(body ?? ""), seen.Body);
        Assert.Null(seen.Header("Content-Type"));
        Assert.Equal(200, result.Response!.ResponseCode);
        // A DELETE's reply body is not read.
        Assert.Equal(body ?? "", result.Response.Text);
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("slow-body")]
    public void A_server_that_does_not_answer_in_time_gives_code_0(string path)
    {
        using var bed = new HttpTestBed(timout: 1);
        var result = new Result();
        var started = DateTime.UtcNow;
        Http.Get(bed.Url(path), _ => result.Calls++, (text, code) => { result.Error = (text, code); result.Calls++; });
        bed.RunUntil(() => result.Done, "the time-out");

        Assert.Equal((Manager.TimeoutText, 0), result.Error);
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 10);
    }

    [Fact]
    public void No_connection_gives_code_0_and_the_clients_error_text()
    {
        var result = Track(out var ok, out var fail);
        Http.Get(LoopbackServer.ClosedUrl("UserData?id=1"), ok, fail);
        _bed.RunUntil(() => result.Done, "the refused connection");

        Assert.Null(result.Response);
        Assert.Equal(0, result.Error!.Value.Code);
        Assert.False(string.IsNullOrWhiteSpace(result.Error.Value.Text));
    }

    [Theory]
    [InlineData("plain", "A B C")]
    [InlineData("status/404", "D E F")]
    public void Default_callbacks_run_first_in_the_order_added_then_the_callers_and_only_one_group_runs(string path, string expected)
    {
        var order = new List<string>();
        Http.AddDefaultComplete(_ => order.Add("A"));
        Http.AddDefaultComplete(_ => order.Add("B"));
        Http.AddDefaultError((_, _) => order.Add("D"));
        Http.AddDefaultError((_, _) => order.Add("E"));

        Http.Get(_bed.Url(path), _ => order.Add("C"), (_, _) => order.Add("F"));
        _bed.Settle();

        Assert.Equal(expected, string.Join(" ", order));
    }

    [Fact]
    public void A_request_keeps_the_default_callbacks_it_started_with()
    {
        var order = new List<string>();
        Action<HttpResponse> early = _ => order.Add("early");
        Action<HttpResponse> late = _ => order.Add("late");
        Http.AddDefaultComplete(early);

        Http.Get(_bed.Url("plain"), _ => order.Add("own"), null);
        Http.RemoveDefaultComplete(early);
        Http.AddDefaultComplete(late);
        _bed.Settle();

        Assert.Equal(["early", "own"], order);
    }

    [Fact]
    public void Removing_a_default_callback_takes_out_its_first_registration_only()
    {
        var calls = 0;
        var other = 0;
        Action<string, int> counter = (_, _) => calls++;
        Http.AddDefaultError(counter);
        Http.AddDefaultError(counter);
        Http.RemoveDefaultError(counter);
        Http.RemoveDefaultError((_, _) => other++); // never registered: nothing happens

        Http.Get(_bed.Url("status/500"), null, null);
        _bed.Settle();

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_rest_still_run_in_the_frame()
    {
        var order = new List<string>();
        Http.AddDefaultComplete(_ => throw new InvalidOperationException("broken listener"));
        Http.AddDefaultComplete(_ => order.Add("B"));

        Http.Get(_bed.Url("plain"), _ => order.Add("C"), null);
        _bed.Settle();

        Assert.Equal(["B", "C"], order);
        Assert.Contains(_bed.Errors, l => l.Contains("broken listener"));
    }

    [Fact]
    public void Requests_call_back_in_the_order_they_finish_not_the_order_they_started()
    {
        using var bed = new HttpTestBed(timout: 1);
        var order = new List<string>();
        Http.Get(bed.Url("slow"), null, (_, _) => order.Add("slow"));
        Http.Get(bed.Url("plain"), _ => order.Add("fast"), null);
        bed.Settle();

        Assert.Equal(["fast", "slow"], order);
    }

    public static TheoryData<string, Action<HttpTestBed>> DuplicateHeaders => new()
    {
        // per-call repeats a configured header
        { HttpTestBed.ConfigHeader, bed => Http.Get(bed.Url("plain"), null, null, new Dictionary<string, string> { [HttpTestBed.ConfigHeader] = "x" }) },
        // per-call repeats a default header, in another spelling
        { "x-session", bed => { Http.AddDefaultHeader("X-Session", "s"); Http.Get(bed.Url("plain"), null, null, new Dictionary<string, string> { ["x-session"] = "t" }); } },
        // a POST given its own content headers
        { "Content-Type", bed => Http.Post(bed.Url("echo"), "{}", null, null, new Dictionary<string, string> { ["Content-Type"] = "text/plain" }) },
        { "accept", bed => Http.Post(bed.Url("echo"), "{}", null, null, new Dictionary<string, string> { ["Accept"] = "*/*" }) },
        // one map holding a name in two spellings
        { "x-a", bed => Http.Put(bed.Url("echo"), "", null, null, new Dictionary<string, string> { ["X-A"] = "1", ["x-a"] = "2" }) },
        // a default header repeating a configured one
        { "x-config", _ => Http.AddDefaultHeader("x-config", "again") },
    };

    [Theory]
    [MemberData(nameof(DuplicateHeaders))]
    public void A_header_name_given_twice_is_refused_and_nothing_is_sent(string name, Action<HttpTestBed> request)
    {
        var calls = 0;
        Http.AddDefaultError((_, _) => calls++);
        Http.AddDefaultComplete(_ => calls++);

        var e = Assert.ThrowsAny<ArgumentException>(() => request(_bed));

        Assert.Contains($"\"{name}\"", e.Message);
        Assert.Equal(0, Http.RequestBehaviour.Pending);
        // The next good request is the first the server sees, and the refused one never calls back.
        Get("after");
        Assert.Equal("/after", Assert.Single(_bed.Server.Seen).PathAndQuery);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("X Bad", "v")]
    [InlineData("X-Bad:", "v")]
    [InlineData("", "v")]
    [InlineData("X-Evil", "v\r\nX-Injected: 1")]
    [InlineData("X-Evil", "v\nSet-Cookie: a=b")]
    public void A_malformed_header_is_refused_before_anything_is_sent(string name, string value)
    {
        Assert.ThrowsAny<ArgumentException>(() => Http.Get(_bed.Url("plain"), null, null, new Dictionary<string, string> { [name] = value }));
        Assert.ThrowsAny<ArgumentException>(() => Http.AddDefaultHeader(name, value));

        Assert.Equal(0, Http.RequestBehaviour.Pending);
    }

    [Theory]
    [InlineData("UserData?id=1")]
    [InlineData("/UserData")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/file")]
    public void An_address_that_is_not_absolute_http_is_refused(string url)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => Http.Get(url, null, null));

        Assert.Equal("url", e.ParamName);
        Assert.Equal(0, Http.RequestBehaviour.Pending);
    }

    [Fact]
    public void A_manager_sends_one_request()
    {
        var manager = Http.CreateManager();
        manager.Get(_bed.Url("plain"), null, null);

        Assert.Throws<InvalidOperationException>(() => manager.Get(_bed.Url("plain"), null, null));
        _bed.Settle();
        Assert.Single(_bed.Server.Seen);
    }

    [Fact]
    public void An_unknown_request_kind_is_refused()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
            Http.CreateManager().SendRequest((Manager.HttpMethod)9, _bed.Url("plain"), null, null, null, null));

        Assert.Equal("method", e.ParamName);
    }
}
