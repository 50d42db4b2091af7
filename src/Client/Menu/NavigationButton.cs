/*
 * Steps the carousel through the menu entries by sliding its content node, and shows only the
 * arrows that lead somewhere. currentIndex changes at once on a tap, while the slide itself takes
 * MoveTime.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;
using Scriptables;

namespace Menu;

/// <summary>The carousel's arrows: each tap moves the cards by one screen width.</summary>
public sealed class NavigationButton(MenuData _menuData, SoundManager _soundManager) : Component
{
    public const float MoveTime = 0.5f;

    public Button leftButton = null!;
    public Button rightButton = null!;
    public Node content = null!;
    public int currentIndex;

    protected override void Start()
    {
        // With three entries, index 0 hides the left arrow and index 2 the right one; with one
        // entry or none, both are hidden.
        leftButton.Node.SetActive(currentIndex > 0);
        rightButton.Node.SetActive(currentIndex < _menuData.menuList.Count - 1);
    }

    /// <summary>Shows the next entry.</summary>
    public void MoveToLeft()
    {
        _soundManager.ButtonClick();
        Move(-1);
        currentIndex += 1;
        rightButton.Node.SetActive(currentIndex < _menuData.menuList.Count - 1);
        // A step forward leaves an earlier entry behind it, so this arrow needs no test.
        leftButton.Node.SetActive(true);
    }

    /// <summary>Shows the previous entry.</summary>
    public void MoveToRight()
    {
        _soundManager.ButtonClick();
        Move(1);
        currentIndex -= 1;
        leftButton.Node.SetActive(currentIndex > 0);
        rightButton.Node.SetActive(true);
    }

    public void PlaySound() => _soundManager.ButtonClick();

    private void Move(int direction)
    {
        // Direction -1 shifts the content left, which brings in the card on the right.
        var p = content.WorldPosition;
        content.MoveTo(p + new Vector3(direction * content.RequireRuntime().ScreenWidth, 0, 0), MoveTime);
    }
}
