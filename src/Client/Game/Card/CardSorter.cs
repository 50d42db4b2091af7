/*
 * Computes a slot for each card of a hand and starts the glides that take them there. The other
 * layout methods differ in spacing and end in ChangeCardsTransform, which picks the fan's
 * direction from the seat point's rotation. An empty hand is left alone. PlayerSorter needs cards
 * whose nodes are attached to a runtime, as it reads the screen width.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;

namespace Game.Card;

/// <summary>Fans a hand out around its seat point.</summary>
public static class CardSorter
{
    public const float LayoutTime = 0.5f;

    public const float playerSpaceRotate = 5f;
    public const float otherSpace = 30f;
    public const float otherSpaceRotate = 3f;

    /// <summary>
    /// Position step of the local player's fan on a screen <paramref name="screenWidth"/> pixels wide: 40 at 720,
    /// 45 at 1080, 50 at 1440. The runtime's screen width never changes, so neither does the step.
    /// </summary>
    public static float PlayerSpace(float screenWidth) => (screenWidth / 720f - 1f) * 10f + 40f;

    public static void PlayerSorter<T>(IReadOnlyList<T> cardList, Node centerPos) where T : BaseCard
    {
        if (cardList.Count == 0) return;
        ChangeCardsTransform(cardList, centerPos, PlayerSpace(cardList[0].Node.RequireRuntime().ScreenWidth), playerSpaceRotate);
    }

    public static void SortEneMyCard<T>(IReadOnlyList<T> cardList, Node centerPos) where T : BaseCard =>
        ChangeCardsTransform(cardList, centerPos, otherSpace, otherSpaceRotate);

    public static void ResetToCenter<T>(IReadOnlyList<T> cardList, Node centerPos) where T : BaseCard =>
        ChangeCardsTransform(cardList, centerPos, 0f, 0f);

    public static void ChangeCardsTransform<T>(IReadOnlyList<T> cardList, Node centerPos, float posSpace, float rotateSpace)
        where T : BaseCard
    {
        if (cardList.Count == 0) return;

        IReadOnlyList<BaseCard> working = cardList.Cast<BaseCard>().ToList();
        // The first card decides for the whole hand. Sorting works on a copy, so the caller's list
        // keeps its order.
        if (working[0] is PlayerCard)
        {
            working = working.OrderBy(c => c is PlayerCard p ? p.cardIndex : int.MaxValue).ToList();
            // Lowest index ends on top, highest beneath.
            foreach (var card in working) card.Node.SetAsFirstSibling();
        }

        var n = working.Count;
        var center = centerPos.WorldPosition;
        // Rounded so that a seat turned by, say, 89.9998 still matches the exact 90 case below.
        var theta = MathF.Round(centerPos.WorldRotation.Z);
        for (var i = 0; i < n; i++)
        {
            // For five cards c runs from -2 to 2, for four from -2 to 1. At a step of 40 and 5
            // degrees the first of five has p = -80, q = 16 and r = -10, so an unrotated seat puts
            // it 80 right, 16 lower and turned by -10.
            var c = i - n / 2;
            var p = c * posSpace;
            var q = MathF.Abs(p / 5f);
            var r = c * rotateSpace;
            (Vector2 position, float rotation) target = theta switch
            {
                180f => (new Vector2(center.X - p, center.Y + q), -r),
                90f => (new Vector2(center.X + q, center.Y - p), 90f + r),
                270f => (new Vector2(center.X - q, center.Y - p), 90f - r),
                _ => (new Vector2(center.X - p, center.Y - q), r),
            };
            var node = working[i].Node;
            if (working[i] is PlayerCard card)
            {
                card.LayOut(new Vector3(target.position, 0), target.rotation, LayoutTime);
                continue;
            }
            node.MoveTo(new Vector3(target.position, 0), LayoutTime);
            node.LocalRotateTo(new Vector3(0, 0, target.rotation), LayoutTime);
        }
    }
}
