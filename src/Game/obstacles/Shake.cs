/*
 * A collision sets isVibrate; Update then swings the object around OriginalPos until the timer
 * runs out, and otherwise holds it at that anchor.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A prop that wobbles along x for <see cref="timer"/> seconds when hit, in step with the game clock.</summary>
public class Shake : Behaviour
{
    public float speed = 8f;
    public float amount = 0.1f;
    public Transform? OriginalPos;
    public Vector3 pos;
    public bool isVibrate;
    public float startTime;
    public float timer = 1f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        isVibrate = true;
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource2Clip(6, 0.2f);
    }

    protected override void Update()
    {
        if (!OriginalPos) return;
        if (!isVibrate)
        {
            transform.position = OriginalPos!.position;
            return;
        }
        pos = OriginalPos!.position;
        // Added to the anchor's position afresh each frame, so offsets do not accumulate.
        pos.X += MathF.Sin(Time.time * speed) * amount;
        transform.position = pos;
        startTime += Time.deltaTime;
        // A hit during a wobble leaves startTime running, so it does not prolong the wobble.
        if (timer < startTime)
        {
            isVibrate = false;
            startTime = 0;
        }
    }
}
