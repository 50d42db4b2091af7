/*
 * Builds the competition setting modal and puts two components on its root: Modal, which handles
 * the close button, and Getter, which requests the texts when it starts. The labels to be filled
 * are collected in one InputData, shared between this method and Getter.
 */
using System.Numerics;
using Client.UI;
using Engine.Nodes;
using Engine.Scenes;

namespace OnlineGame.MatchSetting;

/// <summary>Builds the competition setting panel from its template, with its texts and their filler.</summary>
public sealed class Factory(IInstantiator instantiator)
{
    public Modal Create(Node canvas)
    {
        var (root, panel) = Templates.Modal(canvas, "MatchSetting", Vector2.Zero, new Vector2(640, 440));
        Templates.Label(panel, "مسابقه‌ی این دوره", new Vector2(0, 170), new Vector2(560, 56), Theme.HeadingSize, bold: true, color: Theme.Gold);
        var data = new InputData
        {
            description = Templates.Label(panel, "", new Vector2(0, 75), new Vector2(560, 110), Theme.BodySize, name: "Description"),
        };
        data.description.Wrap = true;
        Templates.Label(panel, "شروع", new Vector2(150, -20), new Vector2(200, 40), Theme.SmallSize, color: Theme.TextDim);
        Templates.Label(panel, "پایان", new Vector2(-150, -20), new Vector2(200, 40), Theme.SmallSize, color: Theme.TextDim);
        // The dash stays visible until the reply arrives, or for good if it fails. Start sits on
        // the right and end on the left, in Persian reading order.
        data.start = Templates.Label(panel, "-", new Vector2(150, -62), new Vector2(240, 48), Theme.HeadingSize, bold: true, name: "Start");
        data.end = Templates.Label(panel, "-", new Vector2(-150, -62), new Vector2(240, 48), Theme.HeadingSize, bold: true, name: "End");
        var modal = root.AddComponent(instantiator.Create<Modal>());
        modal.panel = panel;
        Templates.Button(panel, "بستن", new Vector2(0, -165), new Vector2(200, 60), Theme.Red, Theme.RedDark, modal.Click, name: "CloseButton");
        // Added last, with data passed as its constructor argument: Getter writes to all three
        // labels, so they must be set by then.
        root.AddComponent(instantiator.Create<Getter>(data));
        return modal;
    }
}
