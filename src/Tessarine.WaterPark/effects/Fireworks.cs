/*
 * Repeats a particle burst in two ways that share one emitter and move this object's own Transform
 * before each play. StartFireworks runs a coroutine that picks positions in the view, while
 * StartFireworksWorld loops a tween sequence around the position captured in Awake. In both a
 * count of 0 repeats until stopped, and StopFireworks ends both.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Effects;

/// <summary>Bursts a particle effect at random screen positions (the new-item window) or around its own place.</summary>
public sealed class Fireworks : Behaviour
{
    /// <summary>A rectangle of the camera's view, (0, 0) bottom left to (1, 1) top right.</summary>
    [Serializable]
    public struct Vector2Random
    {
        public float xMin, xMax, yMin, yMax;

        public Vector2Random(float xMin, float xMax, float yMin, float yMax)
        {
            this.xMin = xMin;
            this.xMax = xMax;
            this.yMin = yMin;
            this.yMax = yMax;
        }
    }

    public float delay = 0.4f;
    public Camera? camera;
    public float distanceFromCamera = 10f;
    /// <summary>
    /// Burst n of a StartFireworks run uses rectangle n, and later bursts are random: with two
    /// rectangles and a count of 5, bursts 0 and 1 follow them and 2 to 4 do not.
    /// </summary>
    public Vector2Random[] optinalRules = Array.Empty<Vector2Random>();
    public int count;
    /// <summary>
    /// Scale applies before offset: scale 0.5 with offset 0.25 keeps random bursts between 0.25 and
    /// 0.75 of the view.
    /// </summary>
    public Vector2 viewportScale = Vector2.One;
    public Vector2 viewportOffset = Vector2.Zero;
    public float worldRadius = 2f;

    /// <summary>
    /// Raised once per StartFireworksWorld call, not per burst; StartFireworks does not raise it.
    /// </summary>
    public GameEvent OnPlay = new();

    private ParticleSystem? fireworksPS;
    private Vector3 initialPosition;
    private Routine bursts;
    private RectTransform? canvasRect;

    protected override void Awake()
    {
        fireworksPS = GetComponent<ParticleSystem>();
        // Captured once because every burst moves the Transform; reading it later would let the
        // centre wander.
        initialPosition = Transform.Position;
        canvasRect = GetComponentInParent<Canvas>()?.RectTransform;
    }

    protected override void OnDestroy() => Scene.Tweens.Kill(this);

    public void StartFireworks()
    {
        if (bursts.IsRunning) StopCoroutine(bursts);
        bursts = StartCoroutine(Bursts(count));
    }

    private IEnumerator<Wait> Bursts(int total)
    {
        for (int n = 0; total == 0 || n < total; n++)
        {
            if (n < optinalRules.Length) PlayAtViewportPosition(optinalRules[n]);
            else PlayRandom();
            yield return Wait.ForSeconds(delay);
        }
    }

    public void PlayAtViewportPosition(Vector2Random r)
    {
        var random = Scene.Random;
        float x = random.Range(r.xMin, r.xMax);
        float y = random.Range(r.yMin, r.yMax);
        PlayAt(x, y);
    }

    public void PlayRandom()
    {
        var random = Scene.Random;
        float x = random.Range(0f, 1f) * viewportScale.X + viewportOffset.X;
        float y = random.Range(0f, 1f) * viewportScale.Y + viewportOffset.Y;
        PlayAt(x, y);
    }

    private void PlayAt(float x, float y)
    {
        if (canvasRect != null)
        {
            // fireworks on the interface burst over the windows: the view's rectangle is the canvas, in its units
            var (min, size) = canvasRect.LocalRect;
            // x and y are fractions of the rectangle: with min -400 and width 800, x = 0.75 gives
            // local 200.
            Transform.Position = canvasRect.TransformPoint(new Vector3(min + size * new Vector2(x, y), 0f));
        }
        else
        {
            var cam = camera ?? Scene.MainCamera;
            // Without a camera the burst still plays, wherever the object stands.
            if (cam != null) Transform.Position = cam.ViewportToWorldPoint(new Vector3(x, y, distanceFromCamera));
        }
        fireworksPS?.Play();
    }

    /// <summary>Bursts around the place the fireworks stood when created, count times or for ever.</summary>
    public void StartFireworksWorld()
    {
        var tw = Scene.Tweens;
        // The sequence carries this object as its id, so a second call replaces the running loop
        // instead of doubling it.
        tw.Kill(this);
        var s = tw.Sequence()
            .AppendCallback(() =>
            {
                Transform.Position = initialPosition + Scene.Random.InsideUnitSphere() * worldRadius;
                fireworksPS?.Play();
            })
            .AppendInterval(delay)
            .SetLoops(count == 0 ? -1 : count)
            .SetId(this);
        _ = s;
        OnPlay.Invoke();
    }

    public void StopFireworks()
    {
        if (bursts.IsRunning) StopCoroutine(bursts);
        bursts = Routine.None;
        Scene.Tweens.Kill(this);
    }

    public void StopFireworksNow()
    {
        // Stopping the schedules first keeps a later burst from refilling the cleared emitter.
        StopFireworks();
        fireworksPS?.Stop(clear: true);
    }
}
