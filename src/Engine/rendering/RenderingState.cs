using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace FlyingCar.Engine;

/// <summary>Everything the renderer draws, and the render quality level.</summary>
public sealed class RenderingState
{
    private readonly JoinOrderList<MeshRenderer> renderers = new();
    private readonly JoinOrderList<Light> lights = new();
    private readonly JoinOrderList<Camera> cameras = new();
    private readonly JoinOrderList<ParticleEffect> effects = new();
    // The registered effects that are playing, in no particular order: only they have anything to advance. Their
    // ages and lengths sit in rows of their own, so a frame ages them several at a time.
    private ParticleEffect?[] playing = new ParticleEffect?[16];
    private float[] playingAge = new float[16];
    private float[] playingDuration = new float[16];
    private bool[] playingLoop = new bool[16];
    private int playingCount;
    // Per eight playing effects, which of them reached their length in the frame being advanced.
    private byte[] ended = new byte[4];

    internal ref float PlayingAge(int index) => ref playingAge[index];
    internal ref float PlayingDuration(int index) => ref playingDuration[index];
    internal ref bool PlayingLoop(int index) => ref playingLoop[index];
    private int qualityLevel = 3;

    internal RenderingState()
    {
        self = new WeakReference<RenderingState>(this);
    }

    // What a mesh or material a static renderer took keeps of this state: meshes and materials may be shared across
    // engines (cached primitives), and a strong reference would keep an engine that has gone alive through them.
    private readonly WeakReference<RenderingState> self;

    /// <summary>A mesh or material that <paramref name="user"/>'s static renderer took was edited.</summary>
    internal static void EditedFor(WeakReference<RenderingState>? user)
    {
        if (user is not null && user.TryGetTarget(out var state))
            state.StaticEdited();
    }

    public RenderSettings Settings { get; } = new();
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ParticleEffect> Effects => effects;

    /// <summary>
    /// Changes whenever the static set changes: a static renderer added or removed, moved (with any ancestor),
    /// given another mesh or material, or its mesh or material edited; so merged geometry is rebuilt only then,
    /// and nothing is checked per frame while nothing changes.
    /// </summary>
    public int StaticVersion => staticVersion;

    /// <summary>
    /// Changes with every change to the static set except a renderer joining it (removed, moved, edited, given
    /// another mesh or material): while it stays the same, geometry merged earlier is still right and only the
    /// renderers that joined since need merging.
    /// </summary>
    public int StaticReshapes => staticReshapes;

    private int staticVersion;
    private int staticReshapes;

    private void Reshaped()
    {
        staticVersion++;
        staticReshapes++;
    }

    /// <summary>A mesh or material a static renderer of this state uses was edited.</summary>
    internal void StaticEdited() => Reshaped();

    private sealed class StaticWatcher(RenderingState owner) : ITransformWatcher
    {
        public void TransformMoved(Transform moved) => owner.Reshaped();
    }

    private StaticWatcher? staticWatcher;

    private void WatchStatic(MeshRenderer r)
    {
        staticVersion++;
        r.Transform.Watch(staticWatcher ??= new StaticWatcher(this));
        if (r.Mesh is { } mesh)
            mesh.StaticUser = self;
        if (r.FarMesh is { } far)
            far.StaticUser = self;
        r.Material.StaticUser = self;
    }

    private void UnwatchStatic(MeshRenderer r)
    {
        Reshaped();
        if (staticWatcher is not null)
            r.Transform.Unwatch(staticWatcher);
    }

    /// <summary>A registered renderer's static flag, mesh or material changed.</summary>
    internal void RendererChanged(MeshRenderer r, bool wasStatic)
    {
        if (!r.Registered)
            return;
        if (wasStatic)
            UnwatchStatic(r);
        if (r.IsStatic)
            WatchStatic(r);
    }

    /// <summary>The quality level, 0 (fastest) to 5 (best).</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = Math.Clamp(value, 0, 5);
    }

    /// <summary>Whether the game set a quality level (otherwise the default applies).</summary>
    public bool QualitySet { get; private set; }

    public void SetQualityLevel(int level)
    {
        QualityLevel = level;
        QualitySet = true;
    }

    /// <summary>
    /// Whether a host draws the world. False headless (tests, benchmarks, --headless), so work that changes only
    /// what is seen, and nothing the rules read, may be left out there.
    /// </summary>
    public bool HasViewer { get; set; }

    /// <summary>How far the camera draws at most, whatever its own far clip says (the device quality sets it).</summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// About how many vertices the backend puts into one piece of merged static geometry: smaller pieces are culled
    /// more finely out of view, at more draw calls (the device quality sets it).
    /// </summary>
    public int StaticChunkVertices
    {
        get => staticChunkVertices;
        set => staticChunkVertices = Math.Clamp(value, 256, 65535);
    }

    private int staticChunkVertices = 16384;

    /// <summary>
    /// Beyond how many metres from the eye a piece of merged static geometry is drawn with its renderers'
    /// <see cref="MeshRenderer.FarMesh"/> stand-ins (the device quality sets it); infinite: never. The choice is
    /// made per frame, so changing it merges nothing again.
    /// </summary>
    public float FarDetailDistance { get; set; } = float.PositiveInfinity;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            var all = cameras.WithGaps;
            for (int i = 0; i < all.Length; i++)
            {
                if (all[i] is not { } c)
                    continue;
                if (c.SceneObject.Tag == "MainCamera")
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Add(MeshRenderer r)
    {
        renderers.Add(r);
        r.Registered = true;
        if (r.IsStatic)
            WatchStatic(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (!renderers.Remove(r))
            return;
        r.Registered = false;
        if (r.IsStatic)
            UnwatchStatic(r);
    }

    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(ParticleEffect e)
    {
        if (effects.Add(e) && e.IsPlaying)
            EffectPlaying(e);
    }

    internal void Remove(ParticleEffect e)
    {
        if (effects.Remove(e))
            EffectStopped(e);
    }

    /// <summary>A registered effect started playing.</summary>
    internal void EffectPlaying(ParticleEffect e)
    {
        if (e.PlayingIndex >= 0)
            return;
        if (playingCount == playing.Length)
        {
            int size = playing.Length * 2;
            Array.Resize(ref playing, size);
            Array.Resize(ref playingAge, size);
            Array.Resize(ref playingDuration, size);
            Array.Resize(ref playingLoop, size);
        }
        int n = playingCount;
        playing[n] = e;
        playingAge[n] = e.Age;
        playingDuration[n] = e.Duration;
        playingLoop[n] = e.Loop;
        e.Advancer = this;
        e.PlayingIndex = playingCount++;
    }

    /// <summary>An effect stopped playing or left the rendering state.</summary>
    internal void EffectStopped(ParticleEffect e)
    {
        int i = e.PlayingIndex;
        if (i < 0)
            return;
        e.KeepAge(playingAge[i]);
        e.PlayingIndex = -1;
        e.Advancer = null;
        int last = --playingCount;
        if (i != last)
        {
            var moved = playing[last]!;
            playing[i] = moved;
            playingAge[i] = playingAge[last];
            playingDuration[i] = playingDuration[last];
            playingLoop[i] = playingLoop[last];
            moved.PlayingIndex = i;
        }
        playing[last] = null;
        playingAge[last] = 0f;
        playingDuration[last] = 0f;
        playingLoop[last] = false;
    }

    /// <summary>How many effects have anything to advance, for tests.</summary>
    internal int PlayingEffects => playingCount;

    internal void AdvanceEffects(float dt)
    {
        int n = playingCount;
        int blocks = (n + 7) >> 3;
        if (ended.Length < blocks)
            ended = new byte[Math.Max(blocks, ended.Length * 2)];
        // Every age goes up by the frame, eight at a time, noting per eight which have reached their length (or
        // are not a number); only those are then gone through one by one.
        ref float age0 = ref MemoryMarshal.GetArrayDataReference(playingAge);
        ref float length0 = ref MemoryMarshal.GetArrayDataReference(playingDuration);
        uint any = 0;
        int i = 0, block = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var step = Vector256.Create(dt);
            for (; i + 8 <= n; i += 8, block++)
            {
                var a = Vector256.LoadUnsafe(ref age0, (nuint)i) + step;
                a.StoreUnsafe(ref age0, (nuint)i);
                uint done = ~Vector256.LessThan(a, Vector256.LoadUnsafe(ref length0, (nuint)i)).ExtractMostSignificantBits() & 0xFFu;
                ended[block] = (byte)done;
                any |= done;
            }
        }
        for (; i < n; block++)
        {
            uint done = 0;
            for (int k = 0; k < 8 && i < n; k++, i++)
            {
                float a = Unsafe.Add(ref age0, i) + dt;
                Unsafe.Add(ref age0, i) = a;
                if (!(a < Unsafe.Add(ref length0, i)))
                    done |= 1u << k;
            }
            ended[block] = (byte)done;
            any |= done;
        }
        if (any == 0)
            return;
        // Backwards, so an effect that stops can swap the last one (already gone through) into its place.
        for (block = blocks - 1; block >= 0; block--)
        {
            uint done = ended[block];
            while (done != 0)
            {
                int bit = 31 - BitOperations.LeadingZeroCount(done);
                done &= ~(1u << bit);
                int at = (block << 3) + bit;
                if (playingAge[at] < playingDuration[at])
                    continue;
                if (playingLoop[at])
                {
                    playingAge[at] %= playingDuration[at];
                    continue;
                }
                var e = playing[at]!;
                EffectStopped(e);
                e.EndPlay();
            }
        }
    }
}
