/*
 * Keys the replacement rule in TweenManager.Add, which Custom opts out of.
 */
namespace Engine.Tweening;

public enum TweenProperty { Custom, Position, PositionX, PositionY, LocalPosition, Rotation, LocalRotation, Scale, SizeOffset, Alpha }
