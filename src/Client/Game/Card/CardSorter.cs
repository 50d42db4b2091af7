using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;

namespace Game.Card;

/// <summary>Fans a hand out around its seat point.</summary>
public static class CardSorter
{
    public const float LayoutTime = 0.5f;

    private static bool _initialised;
    private static float _playerSpace = 40f;

    /// <summary>Position step of the local player's fan; fixed from the screen width when first used.</summary>
    public static float playerSpace => _playerSpace;
    public const float playerSpaceRotate = 5f;
    public const float otherSpace = 30f;
    public const float otherSpaceRotate = 3f;

    private static void EnsureInitialised(float screenWidth)
    {
        if (_initialised) return;
        _initialised = true;
        _playerSpace = (screenWidth / 720f - 1f) * 10f + 40f;
    }

    /// <summary>Forgets the step so that the next use measures the screen again (tests of other widths).</summary>
    internal static void ResetForScreenWidth(float screenWidth)
    {
        _initialised = false;
        EnsureInitialised(screenWidth);
    }

    public static void PlayerSorter<T>(IReadOnlyList<T> cardList, Node centerPos) where T : BaseCard
    {
        if (cardList.Count > 0) EnsureInitialised(cardList[0].Node.RequireRuntime().ScreenWidth);
        ChangeCardsTransform(cardList, centerPos, playerSpace, playerSpaceRotate);
    }

    public static void SortEneMyCard<T>(IReadOnlyList<T> cardList, Node centerPos) where T : BaseCard =>
        ChangeCardsTransform(cardList, centerPos, otherSpace, otherSpaceRotate);

    public static void ResetToCenter<T>(IReadOnlyList<T> cardList, Node centerPos) where T : BaseCard =>
        ChangeCardsTransform(cardList, centerPos, 0f, 0f);

    public static void ChangeCardsTransform<T>(IReadOnlyList<T> cardList, Node centerPos, float posSpace, float rotateSpace)
        where T : BaseCard
    {
        if (cardList.Count == 0) return;
        EnsureInitialised(cardList[0].Node.RequireRuntime().ScreenWidth);

        IReadOnlyList<BaseCard> working = cardList.Cast<BaseCard>().ToList();
        if (working[0] is PlayerCard)
        {
            working = working.OrderBy(c => c is PlayerCard p ? p.cardIndex : int.MaxValue).ToList();
            // Lowest index ends on top, highest beneath.
            foreach (var card in working) card.Node.SetAsFirstSibling();
        }

        var n = working.Count;
        var center = centerPos.WorldPosition;
        var theta = MathF.Round(centerPos.WorldRotation.Z);
        for (var i = 0; i < n; i++)
        {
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
