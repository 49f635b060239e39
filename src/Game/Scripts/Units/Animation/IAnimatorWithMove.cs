/*
 * Lets movement code switch the walk animation on and off.
 */
namespace Units.Animation;

public interface IAnimatorWithMove
{
    void PlayMoveAnimation(bool isMoved);
}
