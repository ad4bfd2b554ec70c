/*
 * Runs a GameHost frame by frame on a fixed clock and checks the order in which it serves
 * components, routines and the window. Recorder and Switchable log their hooks and updates, with
 * the frame number for those that run in a frame, so a test can compare event lists. Some hooks
 * run as soon as a component is added and others wait for a frame, so where a test places its
 * calls between frames matters. The last test also logs thread ids, to show what an opening frame
 * leaves to the window's thread.
 */
using Orchard.Game;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;

namespace Orchard.Tests.Platform;

public class LoopTests
{
    /// <summary>
    /// Only start, update and routine steps carry '@' and a frame number, so a test can pick them
    /// out by that mark or by the "step" prefix.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Events { get; } = [];

        public Func<Recorder, IEnumerator<Wait?>>? OnStart { get; init; }

        public Routine? FirstRoutine { get; private set; }

        public Action? OnStartPosts { get; set; }

        protected internal override void Awake() => Events.Add("awake");

        protected internal override void OnEnable() => Events.Add("enable");

        /// <summary>
        /// StartRoutine runs the first step before it returns, so step0 is logged with this frame's
        /// number and FirstRoutine is set only after that step. Without OnStart it stays null.
        /// </summary>
        protected internal override void Start()
        {
            Events.Add($"start@{Time.FrameCount}");
            OnStartPosts?.Invoke();
            if (OnStart is not null)
            {
                FirstRoutine = StartRoutine(OnStart(this));
            }
        }

        protected internal override void Update() => Events.Add($"update@{Time.FrameCount}");

        protected internal override void OnDisable() => Events.Add("disable");

        protected internal override void OnDestroy() => Events.Add("destroy");
    }

    private static GameHost NewHost(float step = 1f / 60f) =>
        new(PlatformServices.ForTests(), OrchardApp.DesignSize, new FixedStepClock(step), new ScriptedInput()) { RethrowErrors = true };

    /// <summary>
    /// Destroy only marks the object: it still gets update@3 in the next frame, and is disabled and
    /// destroyed later in that same frame. Hiding and showing it between frames 2 and 3 adds
    /// disable and enable, but no second start.
    /// </summary>
    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        var host = NewHost();
        var recorder = host.Scene.Create("a").AddComponent(new Recorder());
        Assert.Equal(["awake", "enable"], recorder.Events);
        host.RunFrames(2);
        recorder.GameObject.SetActive(false);
        recorder.GameObject.SetActive(true);
        host.Scene.Destroy(recorder.GameObject);
        Assert.False(recorder.GameObject.IsDestroyed);
        host.RunFrame();
        Assert.True(recorder.GameObject.IsDestroyed);
        Assert.Equal(["awake", "enable", "start@1", "update@1", "update@2", "disable", "enable", "update@3", "disable", "destroy"], recorder.Events);
    }

    /// <summary>
    /// Public because the public SwitchCases and its theory name it in their types.
    /// </summary>
    public sealed class Switchable : Component
    {
        public List<int> Updates { get; } = [];

        public Action? OnUpdate { get; set; }

        public bool Skips
        {
            set => SkipsUpdate = value;
        }

        protected internal override void Update()
        {
            Updates.Add(Time.FrameCount);
            OnUpdate?.Invoke();
        }
    }

    /// <summary>
    /// A component changed by another's update in frame 2: whether it still updates in that frame
    /// depends on its turn, before or after the one that changed it, as if each were asked in turn.
    /// </summary>
    public static TheoryData<string, int, bool, Action<Switchable>?, Action<Switchable>, int[]> SwitchCases
    {
        // With the target first, its turn in frame 2 is over when the change comes, so the change
        // shows from frame 3: "shown again" gives [1, 3], "hidden" gives [1, 2]. With the switcher
        // first, the change already counts in frame 2: [1, 2, 3] and [1].
        get
        {
            var cases = new TheoryData<string, int, bool, Action<Switchable>?, Action<Switchable>, int[]>();
            // Fillers put the two in one word of the frame's bit set, or the target last in one and the switcher first in the next.
            foreach (int fillers in new[] { 0, 63 })
            {
                foreach (bool targetFirst in new[] { false, true })
                {
                    cases.Add("shown again", fillers, targetFirst, t => t.GameObject.SetActive(false), t => t.GameObject.SetActive(true), targetFirst ? [1, 3] : [1, 2, 3]);
                    cases.Add("hidden", fillers, targetFirst, null, t => t.GameObject.SetActive(false), targetFirst ? [1, 2] : [1]);
                    cases.Add("stops skipping", fillers, targetFirst, t => t.Skips = true, t => t.Skips = false, targetFirst ? [1, 3] : [1, 2, 3]);
                    cases.Add("starts skipping", fillers, targetFirst, null, t => t.Skips = true, targetFirst ? [1, 2] : [1]);
                }
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void An_update_that_shows_hides_or_wakes_another_component_reaches_it_in_its_turn(string name, int fillers, bool targetFirst, Action<Switchable>? before, Action<Switchable> change, int[] targetUpdates)
    {
        _ = name;
        var host = NewHost();
        for (int i = 0; i < fillers; i++)
        {
            host.Scene.Create($"filler {i}").AddComponent(new Switchable());
        }

        // Turns follow creation order, so the switcher is created between the two places where the
        // target can be. With 63 fillers the first of the pair is the 64th component and the
        // second the 65th, on either side of a 64-bit boundary.
        Switchable? target = targetFirst ? host.Scene.Create("target").AddComponent(new Switchable()) : null;
        var switcher = host.Scene.Create("switcher").AddComponent(new Switchable());
        target ??= host.Scene.Create("target").AddComponent(new Switchable());
        // Frame 1 runs with both untouched, which gives every case its leading 1. The change comes
        // only in frame 2, so frame 3 shows whether it lasts.
        host.RunFrame();
        before?.Invoke(target);
        switcher.OnUpdate = () =>
        {
            if (switcher.Time.FrameCount == 2)
            {
                change(target);
            }
        };
        host.RunFrames(2);
        Assert.Equal(targetUpdates, target.Updates);
        Assert.Equal([1, 2, 3], switcher.Updates);
    }

    /// <summary>
    /// On a plain object AddComponent runs awake and enable at once, as the first test shows;
    /// inside a builder they wait until the tree is complete. The check within the builder proves
    /// the wait, and those after Instantiate prove that the child gets its hooks too.
    /// </summary>
    [Fact]
    public void A_template_wires_its_tree_before_any_creation_hook_runs()
    {
        var host = NewHost();
        Recorder? child = null;
        var template = new Template("t", root =>
        {
            root.AddComponent(new Recorder());
            child = host.Scene.Create("child", root.Transform).AddComponent(new Recorder());
            Assert.Empty(child.Events);
        });
        var made = host.Scene.Instantiate(template);
        Assert.Equal(["awake", "enable"], made.GetComponent<Recorder>()!.Events);
        Assert.Equal(["awake", "enable"], child!.Events);
    }

    /// <summary>
    /// A sixteenth of a second is exact in binary, so rounding cannot shift the count. Two frames
    /// after the request make 0.125 s, short of 0.15 s; the third makes 0.1875 s and the object
    /// goes.
    /// </summary>
    [Fact]
    public void Delayed_destruction_happens_at_the_first_frame_past_the_delay()
    {
        var host = NewHost(1f / 16f);
        var target = host.Scene.Create("t");
        host.RunFrame();
        host.Scene.Destroy(target, 0.15f);
        host.RunFrames(2);
        Assert.True(GameObject.IsPresent(target));
        host.RunFrame();
        Assert.False(GameObject.IsPresent(target));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var host = NewHost();
        var parent = host.Scene.Create("p");
        var child = host.Scene.Create("c", parent.Transform).AddComponent(new Recorder());
        host.Scene.Destroy(parent);
        host.RunFrame();
        Assert.True(child.GameObject.IsDestroyed);
        Assert.Contains("destroy", child.Events);
        Assert.Empty(host.Scene.Roots);
    }

    /// <summary>
    /// What comes before the first yield is step0, and each wait then leads to one more step,
    /// logged in the frame the routine resumes in.
    /// </summary>
    private static IEnumerator<Wait?> Steps(Recorder r, params Wait?[] waits)
    {
        r.Events.Add($"step0@{r.Time.FrameCount}");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            r.Events.Add($"step{i + 1}@{r.Time.FrameCount}");
        }
    }

    /// <summary>
    /// The routine starts in frame 1. A null wait costs one frame just as Wait.NextFrame does, and
    /// zero seconds does not resume within the same frame.
    /// </summary>
    public static TheoryData<string, Wait?[], string[]> RoutineCases => new()
    {
        { "next frame", [null, Wait.NextFrame], ["step0@1", "step1@2", "step2@3"] },
        // 0.25 s at 0.1 s a frame: due at the first frame whose time reaches it.
        { "seconds", [Wait.ForSeconds(0.25f)], ["step0@1", "step1@4"] },
        { "zero seconds waits a frame", [Wait.ForSeconds(0f)], ["step0@1", "step1@2"] },
    };

    [Theory]
    [MemberData(nameof(RoutineCases))]
    public void Routines_run_their_first_step_at_once_and_resume_after_their_wait(string name, Wait?[] waits, string[] expected)
    {
        _ = name;
        var host = NewHost(0.1f);
        var recorder = host.Scene.Create("r").AddComponent(new Recorder { OnStart = r => Steps(r, waits) });
        host.RunFrames(6);
        Assert.Equal(expected, recorder.Events.Where(e => e.StartsWith("step", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first routine waits 0.2 s from frame 1 and ends in frame 3. The second starts between
    /// frames 2 and 3, so its step0 carries 2, and it resumes in the very frame the first one ends.
    /// </summary>
    [Fact]
    public void A_routine_can_wait_for_another_to_end()
    {
        var host = NewHost(0.1f);
        var first = host.Scene.Create("a").AddComponent(new Recorder { OnStart = r => Steps(r, Wait.ForSeconds(0.2f)) });
        host.RunFrame();
        var second = host.Scene.Create("b").AddComponent(new Recorder());
        host.RunFrame();
        second.StartRoutine(Steps(second, Wait.For(first.FirstRoutine!)));
        host.RunFrames(3);
        Assert.Equal(["step0@1", "step1@3"], first.Events.Where(e => e.StartsWith("step", StringComparison.Ordinal)));
        Assert.Equal(["step0@2", "step1@3"], second.Events.Where(e => e.StartsWith("step", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Showing the object again brings back neither the remaining steps nor a new start. IsDone is
    /// true although three steps never ran, so it means ended, not completed.
    /// </summary>
    [Fact]
    public void Hiding_the_object_ends_its_routines()
    {
        var host = NewHost(0.1f);
        var recorder = host.Scene.Create("r").AddComponent(new Recorder { OnStart = r => Steps(r, null, null, null) });
        host.RunFrame();
        recorder.GameObject.SetActive(false);
        recorder.GameObject.SetActive(true);
        host.RunFrames(3);
        Assert.True(recorder.FirstRoutine!.IsDone);
        Assert.Equal(["step0@1"], recorder.Events.Where(e => e.StartsWith("step", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Frames asked for without focus are dropped, not saved up: five calls leave the count at 1,
    /// and the next focused frame is 2.
    /// </summary>
    [Fact]
    public void An_unfocused_window_does_not_run_the_game()
    {
        var host = NewHost();
        var recorder = host.Scene.Create("r").AddComponent(new Recorder());
        host.RunFrame();
        host.SetFocus(false);
        host.RunFrames(5);
        Assert.Equal(1, host.Time.FrameCount);
        host.SetFocus(true);
        host.RunFrame();
        Assert.Equal(2, host.Time.FrameCount);
        Assert.Equal(["start@1", "update@1", "update@2"], recorder.Events.Where(e => e.Contains('@')));
    }
    /// <summary>Records on which thread each thing the host asks of the window happens.</summary>
    private sealed class WindowThreads : IInputSource, IFrameRenderer
    {
        public List<int> Polls { get; } = [];

        public List<(int Thread, int Commands)> Draws { get; } = [];

        public void Poll(InputState state) => Polls.Add(Environment.CurrentManagedThreadId);

        public void Render(DrawList frame) => Draws.Add((Environment.CurrentManagedThreadId, frame.Count));
    }

    [Fact]
    public void The_opening_frame_runs_on_another_thread_and_leaves_input_posted_work_and_drawing_to_the_window()
    {
        var window = new WindowThreads();
        var services = PlatformServices.ForTests();
        var host = new GameHost(services, OrchardApp.DesignSize, new FixedStepClock(), window, window) { RethrowErrors = true };
        var posted = new List<(int Thread, int Frame)>();
        var recorder = host.Scene.Create("a").AddComponent(new Recorder());
        recorder.OnStartPosts = () => services.MainThread.Post(() => posted.Add((Environment.CurrentManagedThreadId, host.Time.FrameCount)));
        int windowThread = Environment.CurrentManagedThreadId;

        Exception? failed = null;
        // An exception that escapes a thread ends the whole process, so it is caught here and
        // checked after Join, which also makes sure the lists are read only once the thread is
        // done.
        var opening = new Thread(() =>
        {
            try
            {
                host.RunOpeningFrame();
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        opening.Start();
        opening.Join();
        Assert.Null(failed);
        Assert.Equal(["awake", "enable", "start@1", "update@1"], recorder.Events);
        Assert.Empty(window.Polls);
        Assert.Empty(posted);
        Assert.Empty(window.Draws);

        // The two calls draw once each on the window's thread and poll once between them. The
        // posted work sees frame 1, so it ran before frame 2 was counted. After that an opening
        // frame is refused.
        host.PresentOpeningFrame();
        host.RunFrame();
        Assert.Equal([windowThread, windowThread], window.Draws.Select(d => d.Thread));
        Assert.Equal([windowThread], window.Polls);
        Assert.Equal([(windowThread, 1)], posted);
        Assert.Equal(["awake", "enable", "start@1", "update@1", "update@2"], recorder.Events);
        Assert.Throws<InvalidOperationException>(host.RunOpeningFrame);
    }
}
