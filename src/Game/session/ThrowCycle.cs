/*
 * Moves a level from one throw to the next by writing GameManager's state and starting tweens
 * whose completion callbacks carry the cycle on. AnimateBirdToSlingshot brings up a ball and ends
 * in BallArrived, which unlocks the slingshot; OnBirdThrown then gives the camera its ball to
 * follow. AnimateCameraToStartPosition sends the camera home and ends in CameraReturned, which
 * goes back to AnimateBirdToSlingshot unless the level is decided. Nothing is stored here but the
 * GameManager reference, so each step reads the state afresh.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The throw cycle of a level: the next ball hops onto the slingshot, the throw, the camera following it and coming
/// back, then the decision: the next ball, the win or the loss check. Its operations keep their names on <see
/// cref="GameManager"/>, which the scenes' buttons and the other components call; the level's objects and state
/// stay there too.
/// </summary>
internal sealed class ThrowCycle
{
    private readonly GameManager gm;

    internal ThrowCycle(GameManager owner) => gm = owner;

    internal void AnimateBirdToSlingshot()
    {
        try
        {
            // With the target reached no further ball is offered: the slingshot and its lines go
            // off, and the ball in play is hidden instead of moved.
            if (Global.count >= Global.target)
            {
                if (gm.slingShot)
                {
                    gm.slingShot!.enabled = false;
                    gm.slingShot.SetSlingshotLinerenderersActive(false);
                }
                var inPlay = gm.BallInPlay;
                var sr = inPlay ? inPlay!.GetComponent<SpriteRenderer>() : null;
                if (sr != null) sr.enabled = false;
                return;
            }
            if (gm.gameState == GameState.Won || gm.gameState == GameState.Lost) return;
            GameObject? ball;
            // A granted extra ball reopens the level: the panel closes, play resumes, and isReward
            // tells OnBirdThrown to follow rewardBall instead of the ball at currentBirdIndex.
            if (gm.gameState == GameState.RewardState_Success)
            {
                if (gm.rewardBall) gm.rewardBall!.SetActive(true);
                GameManager.Show(gm.gameOverPanel, false);
                gm.isReward = true;
                gm.gameState = GameState.Playing;
                ball = gm.rewardBall;
            }
            else ball = gm.BallInPlay;
            if (gm.slingShot) gm.slingShot!.birdToThrow = ball;
            if (gm.slingShot && ball && gm.slingShot!.birdWaitPosition)
            {
                // The state holds until BallArrived runs at the end of the tween. If the
                // slingshot, ball or wait position is missing, no tween starts and the state stays
                // as it was.
                gm.gameState = GameState.BirdMovingToSlingshot;
                var sr = ball!.GetComponent<SpriteRenderer>();
                if (sr != null) sr.enabled = true;
                var target = gm.slingShot.birdWaitPosition!.position;
                var from = ball.transform.position / 10f;
                float d = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(target.X, target.Y));
                ball.transform.Move(target, d / 10f).SetEase(Ease.Linear).OnComplete(BallArrived);
            }
            var cam = Camera.main;
            if (cam != null && gm.cameraFollow)
            {
                var p = cam.transform.position;
                var s = gm.cameraFollow!.startingPosition;
                float e = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(s.X, s.Y)) / 10f;
                // The camera covers ten units a second, so 20 units take 2 s; a camera already
                // home gets 0.1 s, which keeps the duration above zero.
                cam.transform.Move(s, e > 0 ? e : 0.1f);
            }
        }
        catch (Exception e) { Log.Caught(e, "AnimateBirdToSlingshot"); }
    }

    internal void BallArrived()
    {
        Global.isBottleCollission = false;
        gm.gameState = GameState.Playing;
        var ball = gm.BallInPlay;
        var col = ball ? ball!.GetComponent<CircleCollider2D>() : null;
        // The collider and the slingshot come on only now, after the hop has ended.
        if (col != null) col.enabled = true;
        if (gm.slingShot)
        {
            gm.slingShot!.enabled = true;
            gm.slingShot.slingShootState = SlingshotState.Idle;
        }
    }

    internal void OnBirdThrown()
    {
        if (!gm.cameraFollow) return;
        if (gm.isReward)
        {
            gm.cameraFollow!.birdToFollow = gm.rewardBall ? gm.rewardBall!.transform : null;
            // The reward flag serves one throw; left set, the next throw would follow the reward
            // ball again.
            gm.isReward = false;
        }
        else
        {
            var b = gm.currentBirdIndex >= 0 && gm.currentBirdIndex < gm.birds.Count ? gm.birds[gm.currentBirdIndex] : null;
            gm.cameraFollow!.birdToFollow = b ? b!.transform : null;
        }
        gm.cameraFollow.isFollowing = true;
    }

    internal void AnimateCameraToStartPosition()
    {
        try
        {
            // Lets one call through and ignores repeats until resetFlag, due two seconds later,
            // opens the gate again.
            if (!gm.flag) return;
            gm.Invoke(nameof(gm.resetFlag), 2f);
            gm.flag = false;
            if (!gm.slingShot) return;
            gm.slingShot!._ballType = SlingShot.BallType.normal;
            var cam = Camera.main;
            var start = gm.cameraFollow!.startingPosition;
            var p = cam != null ? cam.transform.position : start;
            float e = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(start.X, start.Y));
            if (gm.HasEnded) gm.gameState = gm.outcome == LevelOutcome.Won ? GameState.Won : GameState.Lost;
            else if (gm.AllPigsAreDestroyed())
            {
                gm.gameState = GameState.Won;
                gm.Invoke(nameof(gm.checkResult), 0.25f);
            }
            else if (gm.birdsgroup && gm.birdsgroup!.childCount <= 1)
            {
                // One ball or none in the group counts as running out here, while CameraReturned
                // asks for zero. The collision flag is cleared before the three-second wait, so a
                // value left from earlier does not reach the check.
                gm.gameState = GameState.Lost;
                Global.isBottleCollission = false;
                gm.Invoke(nameof(gm.checkBottleCollision), 3f);
                gm.MarkStandingBottles(true);
            }
            float duration = e / 10f;
            if (duration <= 0) duration = 0.1f;
            if (cam != null) cam.transform.Move(start, duration).OnComplete(CameraReturned);
            else CameraReturned();
            gm.slingShot._ballType = SlingShot.BallType.normal;
            gm.slingShot.ChangeDisplayBallSkin();
        }
        catch (Exception e) { Log.Caught(e, "AnimateCameraToStartPosition"); }
    }

    internal void CameraReturned()
    {
        try
        {
            if (gm.cameraFollow) gm.cameraFollow!.isFollowing = false;
            // The outcome is worked out again because bottles can fall while the camera travels.
            if (gm.HasEnded) gm.gameState = gm.outcome == LevelOutcome.Won ? GameState.Won : GameState.Lost;
            else if (gm.AllPigsAreDestroyed())
            {
                gm.gameState = GameState.Won;
                gm.Invoke(nameof(gm.checkResult), 0.25f);
            }
            else if (gm.birdsgroup && gm.birdsgroup!.childCount == 0)
            {
                gm.gameState = GameState.Lost;
                Global.isBottleCollission = false;
                gm.Invoke(nameof(gm.checkBottleCollision), 3f);
                gm.MarkStandingBottles(true);
            }
            else
            {
                var thrown = gm.slingShot ? gm.slingShot!.birdToThrow : null;
                // Only a ball that has left the group is destroyed; one still in it is counted as
                // remaining below.
                if (thrown && gm.birdsgroup && thrown!.transform.parent != gm.birdsgroup) EngineObject.Destroy(thrown);
                // Balls used so far give the next index: 5 at the start with 3 left gives 2. It is
                // set before the next ball is brought up.
                gm.currentBirdIndex = gm.intialbirdcount - (gm.birdsgroup ? gm.birdsgroup!.childCount : 0);
                AnimateBirdToSlingshot();
                gm.ShowBallsCount();
            }
        }
        catch (Exception e) { Log.Caught(e, "camera return"); }
        // Outside the try, so the bottle check starts on every branch, even after a caught
        // exception.
        gm.StartCoroutine(gm.CheckBottlsRemaining());
    }
}
