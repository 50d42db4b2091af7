/*
 * Tests the client's socket layer against a real TCP listener whose side the test plays by hand. A
 * Bed builds the Receiver, Connector and Sender as one set; Accept connects them and returns the
 * peer's socket, through which a test writes raw bytes or reads what was sent. Incoming frames are
 * queued in the background and reach the handlers only when GatData is called, so Pump calls it
 * until a condition holds, while WaitQueued lets the queue fill untouched. Frames are 1024 bytes
 * long: key, separator and JSON, then zeros.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using OnlineGame.Socket;
using sharedModels;

namespace Client.Tests.Online;

/// <summary>The socket trio against a raw TCP peer on loopback that splits, joins and spoils frames at will.</summary>
public sealed class SocketTransportTests
{
    private sealed class Bed : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        /// <summary>
        /// The listener starts first, because its port is chosen by the system and is known only
        /// from then on.
        /// </summary>
        public Bed()
        {
            _listener.Start();
            Registry = H.App.Services.GetRequiredService<ConnectionRegistry>();
            Connector = NewConnector();
            Sender = new Sender(Connector);
        }

        public Harness H { get; } = new();
        public Receiver Receiver { get; } = new();
        public ConnectionRegistry Registry { get; }
        public Connector Connector { get; }
        public Sender Sender { get; }
        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public List<string> Got { get; } = new();

        /// <summary>
        /// Connectors made here share the receiver and the registry, so a second one can take the
        /// place of the first as a new visit does.
        /// </summary>
        public Connector NewConnector() => new(Receiver, H.Runtime, Registry, new global::ServerAddress());

        /// <summary>Connects <paramref name="connector"/> to this peer and returns the peer's side.</summary>
        public Socket Accept(Connector? connector = null)
        {
            connector ??= Connector;
            // OnAddress only starts the connection. AcceptSocket blocks until it arrives, and the
            // pump then lets the connector take note of it.
            connector.OnAddress($"127.0.0.1:{Port}");
            var peer = _listener.AcceptSocket();
            Pump(connector, () => connector.IsConnect(), "the connection");
            return peer;
        }

        /// <summary>
        /// Tests the condition before each GatData call, so nothing more is handed over once it
        /// holds. Ten seconds of real time without success throw, with the awaited thing named.
        /// </summary>
        public void Pump(Connector connector, Func<bool> condition, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException($"Timed out waiting for {what}");
                connector.GatData();
                Thread.Sleep(1);
            }
        }

        /// <summary>Waits until <paramref name="count"/> frames are queued, without handing any over.</summary>
        public void WaitQueued(int count)
        {
            var clock = Stopwatch.StartNew();
            // GatData is left out on purpose here: it would empty the queue that is being counted.
            while (Connector.Queued < count)
            {
                if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException($"{Connector.Queued} of {count} frames queued");
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            Connector.Close();
            _listener.Stop();
            H.Dispose();
        }
    }

    private static byte[] Frame(string key, object message) => SocketFrame.EncodeMessage(key, message);

    private static Match.SendCard Card(int card) => new() { matchId = 7, playerId = 1, card = card };

    [Fact]
    public void Frames_split_by_the_stream_or_joined_in_one_write_reach_the_handlers_whole_in_order_and_in_the_same_frame()
    {
        using var bed = new Bed();
        bed.Receiver.Register(MessageKeys.SendCard, p => bed.Got.Add("card " + MessageJson.Read<Match.SendCard>(p).card));
        bed.Receiver.Register(MessageKeys.EndTurn, p => bed.Got.Add("trick " + MessageJson.Read<Match.WinTurn>(p).playerTurn));
        using var peer = bed.Accept();

        // One frame in three pieces, with pauses so each arrives by itself.
        var first = Frame(MessageKeys.SendCard, Card(11));
        // The cuts fall inside the key (5 bytes) and inside the frame's later part (700 of 1024),
        // so neither piece completes a frame and the handlers must stay silent.
        foreach (var (from, to) in new[] { (0, 5), (5, 700) })
        {
            peer.Send(first.AsSpan(from..to));
            Thread.Sleep(30);
            bed.Connector.GatData();
            Assert.Empty(bed.Got);
        }
        peer.Send(first.AsSpan(700));
        bed.Pump(bed.Connector, () => bed.Got.Count > 0, "the first frame");
        Assert.Equal(new[] { "card 11" }, bed.Got);

        // Three frames and half of a fourth in one write, the rest of the fourth later.
        var joined = new[] { Frame(MessageKeys.SendCard, Card(12)), Frame(MessageKeys.EndTurn, new Match.WinTurn { matchId = 7, playerTurn = 3 }),
            Frame(MessageKeys.SendCard, Card(13)), Frame(MessageKeys.SendCard, Card(14)) }.SelectMany(f => f).ToArray();
        // 3 * 1024 + 512 = 3584 of 4096 bytes: three whole frames and the first half of the
        // fourth.
        peer.Send(joined.AsSpan(0, 3 * 1024 + 512));
        // With all three frames queued beforehand, the single GatData call below has to deliver
        // them together and in order, and must hold back the half frame.
        bed.WaitQueued(3);
        bed.Connector.GatData();
        Assert.Equal(new[] { "card 11", "card 12", "trick 3", "card 13" }, bed.Got);
        peer.Send(joined.AsSpan(3 * 1024 + 512));
        bed.Pump(bed.Connector, () => bed.Got.Count == 5, "the last frame");
        Assert.Equal("card 14", bed.Got[^1]);
        Assert.Empty(bed.H.Errors);
    }

    [Fact]
    public void Spoilt_frames_and_failing_handlers_lose_only_their_own_message_with_one_log_line()
    {
        using var bed = new Bed();
        bed.Receiver.Register(MessageKeys.SendCard, p =>
        {
            var card = MessageJson.Read<Match.SendCard>(p).card;
            if (card == 99) throw new InvalidOperationException("a handler fault");
            bed.Got.Add("card " + card);
        });
        // A second handler on the same key shows that a message is handed to each in turn, and
        // that a fault in the first keeps that message from the second.
        bed.Receiver.Register(MessageKeys.SendCard, p => bed.Got.Add("second handler"));
        using var peer = bed.Accept();

        // Key and JSON stand side by side without the & that parts them.
        var noSeparator = new byte[1024];
        Encoding.UTF8.GetBytes("SendCard{\"card\":1}").CopyTo(noSeparator, 0);
        var unknownKey = SocketFrame.Encode(MessageKeys.SendCard, "{}");
        // Writes over the eight key bytes of a valid frame, so separator and JSON stay intact and
        // only the key is wrong.
        Encoding.ASCII.GetBytes("SendCart").CopyTo(unknownKey, 0);
        var badJson = SocketFrame.Encode(MessageKeys.SendCard, "{\"card\":");
        var caseDiffers = SocketFrame.Encode(MessageKeys.SendCard, "{\"card\":5}");
        // Differs from a registered key only in case; it must count as unknown, so keys are
        // matched exactly.
        Encoding.ASCII.GetBytes("sendcard").CopyTo(caseDiffers, 0);
        peer.Send(new[] { noSeparator, unknownKey, badJson, caseDiffers, Frame(MessageKeys.SendCard, Card(99)), Frame(MessageKeys.SendCard, Card(3)) }
            .SelectMany(f => f).ToArray());
        // The good frame was sent last and frames are handled in order, so once it arrives the
        // five before it have been dealt with.
        bed.Pump(bed.Connector, () => bed.Got.Contains("card 3"), "the good frame");

        Assert.Equal(new[] { "card 3", "second handler" }, bed.Got);
        var dropped = bed.H.LogLines.Where(l => l.Contains("dropped")).ToList();
        // One line each for the missing separator, the unknown key, the broken JSON, the key in
        // the wrong case and the handler that threw on card 99.
        Assert.Equal(5, dropped.Count);
        Assert.True(bed.Connector.IsConnect());
    }

    [Fact]
    public void The_sender_writes_one_zero_filled_frame_and_refuses_text_that_does_not_fit()
    {
        using var bed = new Bed();
        using var peer = bed.Accept();

        // The letter takes two bytes in UTF-8, so 600 of them need at least 1200 bytes and cannot
        // fit in 1024. The refused text must leave nothing on the wire, or the read below would
        // not begin with SendCard.
        Assert.False(bed.Sender.Send(MessageKeys.JoinToGame, new PlayerData { name = new string('ن', 600) }));
        Assert.True(bed.Sender.Send(MessageKeys.SendCard, new Match.SendCard { matchId = 5, playerId = 2, card = 40 }));

        var frame = new byte[1024];
        var read = 0;
        // A frame that comes short makes Receive throw after five seconds instead of blocking for
        // good.
        peer.ReceiveTimeout = 5000;
        while (read < frame.Length) read += peer.Receive(frame, read, frame.Length - read, SocketFlags.None);
        var text = "SendCard&{\"matchId\":5,\"playerId\":2,\"card\":40}";
        Assert.Equal(text, Encoding.UTF8.GetString(frame, 0, text.Length));
        Assert.All(frame.Skip(text.Length), b => Assert.Equal(0, b));
        // Nothing follows the 1024 bytes, so exactly one frame was written.
        Assert.Equal(0, peer.Available);
    }

    [Fact]
    public void A_connection_the_peer_closes_is_noticed_once_and_sends_nothing_more()
    {
        using var bed = new Bed();
        var lost = 0;
        bed.Connector.Disconnected += () => lost++;
        using (var peer = bed.Accept()) peer.Close();
        bed.Pump(bed.Connector, () => bed.Connector.State == ConnectionState.Lost, "the drop");
        // One more call after the loss, to show that the event is not raised again.
        bed.Connector.GatData();

        Assert.Equal(1, lost);
        Assert.False(bed.Connector.IsConnect());
        // False once the connection is lost, whereas a connector that has not yet been given an
        // address answers true.
        Assert.False(bed.Connector.CheckConnection());
        Assert.False(bed.Sender.Send(MessageKeys.SendCard, Card(1)));
    }

    [Theory]
    [InlineData("nonsense", ConnectionState.Failed)]
    [InlineData("127.0.0.1:port", ConnectionState.Failed)]
    [InlineData("127.0.0.1:1", ConnectionState.Failed)]
    [InlineData("10.255.255.1:9", ConnectionState.Connecting)]
    public void A_bad_address_a_refused_port_or_a_silent_host_never_holds_the_frame(string reply, ConnectionState soon)
    {
        using var bed = new Bed();
        // A connect made on the calling thread would come back connected or failed; this one comes back at once.
        bed.Connector.OnAddress(reply);
        // Failures also come through GatData, so they are pumped for. The silent host gives no
        // answer, so a single call must find it still connecting.
        if (soon == ConnectionState.Failed) bed.Pump(bed.Connector, () => bed.Connector.State == ConnectionState.Failed, "the failure");
        bed.Connector.GatData();
        Assert.Equal(soon, bed.Connector.State);
        Assert.False(bed.Connector.IsConnect());
    }

    [Fact]
    public void An_address_with_more_after_the_port_connects_the_same_way()
    {
        using var bed = new Bed();
        Assert.True(bed.Connector.CheckConnection());
        // Spaces around host and port are ignored, and so is whatever follows a second colon.
        bed.Connector.OnAddress($" 127.0.0.1 : {bed.Port} :extra");
        bed.Pump(bed.Connector, () => bed.Connector.IsConnect(), "the connection");
    }

    [Fact]
    public void A_new_visits_connection_closes_the_one_before()
    {
        using var bed = new Bed();
        bed.Registry.Replace(bed.Connector);
        using var oldPeer = bed.Accept();
        var next = bed.NewConnector();
        // Registering the next connector is what closes the one before; the test never closes it
        // directly.
        bed.Registry.Replace(next);
        using var newPeer = bed.Accept(next);

        Assert.Equal(ConnectionState.Closed, bed.Connector.State);
        oldPeer.ReceiveTimeout = 5000;
        // Zero bytes from Receive mean that the other side has closed the connection in an orderly
        // way.
        Assert.Equal(0, oldPeer.Receive(new byte[16]));
        Assert.True(next.IsConnect());
        // The Bed closes only its own connector, so this one is closed here.
        next.Close();
    }
}
