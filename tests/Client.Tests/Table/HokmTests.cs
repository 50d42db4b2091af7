/*
 * Drives the choosing and showing of the hokm, and leaving the table, on the OfflineGame scene,
 * with the tests advancing the clock. One test puts a recording ICardManager behind a selector
 * panel, and another fires HokmSelected on the scene's signal bus and watches the badge. The leave
 * test sends back requests and follows the confirm dialog to the menu. Panels and badge move over
 * time, so many checks hold only after the advance just before them.
 */
using System.Numerics;
using Engine.Nodes;
using Game.Card;
using Game.Hokm;
using Microsoft.Extensions.DependencyInjection;

namespace Client.Tests.Table;

public class HokmTests
{
    /// <summary>
    /// Keeps the hokm numbers in call order, so a wrong value and a second call would both show. No
    /// card is played here, so the other members do nothing or refuse.
    /// </summary>
    private sealed class Chooser : ICardManager
    {
        public List<int> Chosen { get; } = new();
        public void SelectHokm(int hokm) => Chosen.Add(hokm);
        public void ClickOnCard(int cardIndex, int player, BaseCard baseCard) { }
        public void BotCardSelect(int cardIndex, int player, BaseCard baseCard) { }
        public bool CanSendCard(int cardIndex) => false;
    }

    [Fact]
    public void Only_the_first_press_reaches_the_table_and_the_panel_then_slides_away()
    {
        using var h = new Harness();
        h.Load("OfflineGame");
        // The table's own deal (and its own hokm panel) stays out of the way.
        h.Find("Controller").Destroy();
        var chooser = new Chooser();
        var panel = h.Get<HokmSelector.Factory>().Create(chooser);
        h.Advance(1.2);
        var choices = panel.basePanel.Children.Where(c => c.Name.StartsWith("Hokm")).ToList();
        Assert.Equal(6, choices.Count);
        // The choice at position 4 must arrive as hokm 4, so the order of the panel's children has
        // to match the hokm numbers.
        h.Tap(choices[4]);
        Assert.Equal(new[] { 4 }, chooser.Chosen);
        h.Tap(choices[1]);
        panel.SelectHokm(2);
        Assert.Equal(new[] { 4 }, chooser.Chosen);
        h.Advance(1.1);
        Assert.True(panel.Node.IsDestroyed);
    }

    [Fact]
    public void The_badge_grows_out_of_the_centre_for_every_hokm_even_a_repeated_one()
    {
        using var h = new Harness();
        h.Load("OfflineGame");
        var place = h.Find("HokmBadge").GetComponent<HokmPlace>()!;
        h.Advance(0.1);
        // Read before any signal, because HokmSelected puts the badge at the centre at once.
        var rest = place.Node.WorldPosition;
        Assert.False(place.image.Visible);
        foreach (var hokm in new[] { 3, 3, 5 })
        {
            h.Get<Engine.Scenes.SignalBus>().Fire(new OfflineGameSignals.HokmSelected(hokm));
            Assert.Equal(new Vector3(640, 360, 0), place.Node.WorldPosition);
            Assert.Equal(HokmPlace.PeakScale, place.Node.LocalScale.X, 3);
            // Drawn no larger than a little over its picture's own size: not a blurred blow-up.
            Assert.InRange(place.Node.Size.X * place.Node.LocalScale.X, 0, 1.3f * place.image.Sprite!.Width);
            Assert.Same(place.hokmItems[hokm], place.image.Sprite);
            // A new hokm while the badge is still moving settles at the same place.
            h.Advance(0.2);
        }
        h.Advance(0.5);
        Assert.Equal(rest, place.Node.WorldPosition, new Vector3Comparer());
        Assert.Equal(Vector2.One, place.Node.LocalScale);
    }
}

public class LeaveTableTests
{
    [Fact]
    public void Escape_at_the_table_asks_first_and_a_second_escape_keeps_playing()
    {
        using var h = new Harness();
        h.Load("OfflineGame");
        Assert.Equal(1, h.App.Back.Count);
        h.Runtime.RequestBack();
        h.Advance(1.1);
        var confirm = h.Find("Confirm");
        // With the dialog open, the same request closes it and the table stays loaded.
        h.Runtime.RequestBack();
        h.Advance(1.1);
        Assert.True(confirm.IsDestroyed);
        Assert.Equal("OfflineGame", h.Scenes.CurrentName);

        h.Runtime.RequestBack();
        h.Advance(1.1);
        h.Tap(h.Find("Confirm").Find("Yes")!);
        h.Advance(0.1);
        Assert.Equal("Menu", h.Scenes.CurrentName);
    }
}
