/*
 * Moves and colours a lock icon according to whether its button is held, locked or waiting for a
 * lock. On each call update pins the icon to the side of the button facing the screen's middle,
 * picks one of four keys with its target, and passes both to updateAnimation, which starts,
 * retargets or advances the tween. Progress lives in one reused Animation object, while the icon's
 * own colour and position serve as the start of each new tween.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The lock icon beside a swipe-to-lock button: four keyed tweens of its colour and place. Asking again for the
/// tween in progress only retargets it, so a target that moves (the button changing sides) does not restart it.
/// </summary>
public class ButtonLockAnimation
{
    public const float sideOffset = 74f;

    public enum AnimationKey
    {
        Locked = 0,
        PendingLock = 1,
        WaitForLock = 2,
        FadeOut = 3,
    }

    public struct AnimationState
    {
        public Color lockIconColor;
        public Vector2 lockIconAnchoredPosition;

        public AnimationState(Color lockIconColor, Vector2 lockIconAnchoredPosition)
        {
            this.lockIconColor = lockIconColor;
            this.lockIconAnchoredPosition = lockIconAnchoredPosition;
        }
    }

    public sealed class Animation
    {
        /// <summary>
        /// Linear progress from 0 to 1; the easing is applied only when the icon is painted.
        /// </summary>
        public float percent;
        public float speedMultiplier = 1f;
        public AnimationKey key;
        public AnimationState fromAnimationState;
        public AnimationState toAnimationState;
    }

    public readonly RectTransform buttonRect;
    public readonly RectTransform lockIconRect;
    public readonly Image lockedIconImage;
    /// <summary>
    /// Null until the first tween, then a reference to the one reused object, so a holder of it
    /// sees later tweens overwrite its values.
    /// </summary>
    public Animation? currentAnimation;

    // The one tween object, reused for every key so the per-frame update allocates nothing.
    readonly Animation animation = new();

    public ButtonLockAnimation(Image lockedIconImage, RectTransform lockIconRect, RectTransform buttonRect)
    {
        this.lockedIconImage = lockedIconImage;
        this.lockIconRect = lockIconRect;
        this.buttonRect = buttonRect;
    }

    public void update(bool isDown, bool isLocked, bool shouldWaitForLock, float unscaledDeltaTimeSeconds)
    {
        // A button anchored in the left half gets the icon at 0.8 of its width with offsets of
        // +74, to its right; any other gets 0.2 and -74, to its left.
        bool onLeft = buttonRect.anchorMax.X < 0.5f;
        var anchor = new Vector2(onLeft ? 0.8f : 0.2f, 0.8f);
        lockIconRect.anchorMin = anchor;
        lockIconRect.anchorMax = anchor;
        float side = onLeft ? sideOffset : -sideOffset;
        // The caller also passes a pending lock as locked, so the held case must come first: the
        // icon stays out at the offset during the press and slides to its anchor once released.
        if (isLocked && isDown)
        {
            updateAnimation(AnimationKey.PendingLock, unscaledDeltaTimeSeconds, 0.25f, new AnimationState(HudGlobals.activeControlColor, new Vector2(side, sideOffset)), null);
        }
        else if (isLocked)
        {
            updateAnimation(AnimationKey.Locked, unscaledDeltaTimeSeconds, 0.25f, new AnimationState(HudGlobals.activeControlColor, Vector2.Zero), null);
        }
        else if (shouldWaitForLock)
        {
            updateAnimation(AnimationKey.WaitForLock, unscaledDeltaTimeSeconds, 0.4f, new AnimationState(HudGlobals.controlContentColor, new Vector2(side, sideOffset)), null);
        }
        else
        {
            var transparent = new Color(0f, 0f, 0f, 0f);
            // The target is the icon's present position, so it fades where it stands. Only when
            // fully transparent does the completed state move it to zero, unseen, ready to slide
            // out from the anchor next time.
            updateAnimation(AnimationKey.FadeOut, unscaledDeltaTimeSeconds, 0.3f, new AnimationState(transparent, lockIconRect.anchoredPosition),
                new AnimationState(transparent, Vector2.Zero));
        }
    }

    public void updateAnimation(AnimationKey key, float unscaledDeltaTimeSeconds, float duration, AnimationState toAnimationState, AnimationState? completedAnimationState)
    {
        if (currentAnimation is { } running && running.key == key)
        {
            // Progress and start values stay as they are, so the tween bends towards the new
            // target without starting over.
            running.toAnimationState = toAnimationState;
        }
        else
        {
            // The very first target is taken at once; later ones tween from where the icon is.
            animation.percent = currentAnimation == null ? 1f : 0f;
            animation.speedMultiplier = 1f;
            animation.key = key;
            // Read from the icon itself, so a tween interrupted halfway hands over its current
            // look and nothing jumps.
            animation.fromAnimationState = new AnimationState(lockedIconImage.color, lockIconRect.anchoredPosition);
            animation.toAnimationState = toAnimationState;
            currentAnimation = animation;
        }

        var tween = currentAnimation;
        // Steps by the share of the duration that has passed: with 0.25 seconds and a frame of
        // 0.05 the progress grows by 0.2, reaching 1 in five frames.
        tween.percent = tween.percent.moveTowards(1f, tween.speedMultiplier * unscaledDeltaTimeSeconds / duration);
        // Once finished, the completed state replaces the target on every further call with the
        // same key.
        if (completedAnimationState is { } completed && tween.percent >= 1f)
        {
            lockIconRect.anchoredPosition = completed.lockIconAnchoredPosition;
            lockedIconImage.color = completed.lockIconColor;
            return;
        }

        float e = Math.Clamp(MathExtensions.quadraticEaseInOut(tween.percent), 0f, 1f);
        lockIconRect.anchoredPosition = Vector2.Lerp(tween.fromAnimationState.lockIconAnchoredPosition, tween.toAnimationState.lockIconAnchoredPosition, e);
        lockedIconImage.color = Color.Lerp(tween.fromAnimationState.lockIconColor, tween.toAnimationState.lockIconColor, e);
    }
}
