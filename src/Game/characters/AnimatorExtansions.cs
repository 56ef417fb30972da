/*
 * Sets an animator's speed: Play takes a whole number, Pause stores zero.
 */
using Engine.Animation;

namespace Additional;

public static class AnimatorExtansions
{
    public static void Play(this Animator animator, int speed) => animator.speed = speed;

    public static void Pause(this Animator animator) => animator.speed = 0f;
}
