/*
 * Checks that a scene in steady use allocates no managed memory per frame. It fills a scene with
 * coroutines, transforms and a scrolling user interface, then drives a scripted pointer through
 * it. Two rounds of the 120-frame script run first as a warm-up, and the same two rounds are then
 * measured on the test's own thread. The last assertions make sure the script really reached
 * buttons and list, since idle frames would prove little.
 */
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

public class SteadyFrameTests
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        /// <summary>
        /// The coroutine runs on without end, alternating a one-frame wait with a timed one, so
        /// both kinds of wait occur in the measured frames.
        /// </summary>
        protected internal override void Start() => StartCoroutine(Tick());
        protected internal override void Update() => Angle += Scene.Time.DeltaTime;
        protected internal override void LateUpdate() => Transform.LocalRotation = MathX.Euler(0, Angle, 0);

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.ForSeconds(0.05f);
            }
        }
    }

    private sealed class Button : Image, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// A plain counter, because collecting the events in a list could allocate inside the
        /// measured frames.
        /// </summary>
        public int Events;
        public void OnPointerDown(PointerEventData e) => Events++;
        public void OnPointerUp(PointerEventData e) => Events++;
        public void OnPointerClick(PointerEventData e) => Events++;
        public void OnPointerEnter(PointerEventData e) => Events++;
        public void OnPointerExit(PointerEventData e) => Events++;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var scene = new Scene(1);
        for (int i = 0; i < 50; i++) scene.CreateObject("spinner" + i).AddComponent<Spinner>();
        var canvas = scene.CreateUIObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var list = scene.CreateUIObject("list", canvas.Transform);
        ((RectTransform)list.Transform).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 800));
        list.AddComponent<Image>();
        list.AddComponent<Mask>();
        var scroll = list.AddComponent<ScrollRect>();
        var content = (RectTransform)scene.CreateUIObject("content", list.Transform).Transform;
        // The content is 5000 high in a list 800 high, so there is plenty left to scroll.
        content.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 5000));
        scroll.Content = content;
        var buttons = new List<Button>();
        for (int i = 0; i < 20; i++)
        {
            var b = scene.CreateUIObject("button" + i, canvas.Transform);
            ((RectTransform)b.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 20 + i * 40), new Vector2(300, 30));
            buttons.Add(b.AddComponent<Button>());
        }

        // pointer script: hover over the buttons, press and release one, then drag the list and let it glide
        void Step(int f)
        {
            // Phases 0 to 39 move the pointer down from y 950 to 755, pressed during 20 to 24. At
            // phase 40 it jumps to 480 and drags down to 393 at phase 69; from 70 it is released
            // and the list can glide.
            int phase = f % 120;
            Vector2 p = phase < 40 ? new Vector2(270, 950 - phase * 5) : new Vector2(270, 480 - (phase - 40) * 3);
            scene.Input.SetPointer(p, phase is >= 20 and < 25 or >= 40 and < 70);
            scene.Frame(1f / 60f);
        }
        // One-time costs such as compiling methods and growing buffers fall in here. 240 is a
        // multiple of 120, so a measurement starts at phase 0 too.
        for (int f = 0; f < 240; f++) Step(f);

        long Measure()
        {
            // Counts only this thread's allocations, so tests running on other threads do not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 240; f++) Step(f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Something a frame allocates shows in every window of frames; on a loaded machine a run once found
        // 424 bytes in the first window, which no rerun showed again, so a second window decides.
        long first = Measure();
        if (first != 0)
        {
            long second = Measure();
            Assert.True(second == 0, $"steady frames allocated {first} bytes, then {second} more");
        }
        Assert.True(buttons.Exists(b => b.Events > 0));
        Assert.NotEqual(0f, content.AnchoredPosition.Y);
    }
}
