/*
 * Decides where a line narrower than the widest one sits.
 */
namespace Engine.MonoGame.Text;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
