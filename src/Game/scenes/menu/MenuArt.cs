using System.Numerics;
using FlyingCar.Engine;
using static FlyingCar.Engine.ArtShapes;

namespace FlyingCar.Game;

/// <summary>
/// The menu's pictures and sounds, drawn in code once per run and shared by every load of the menu
/// scene: the sunset splash over the city by the sea, coin and padlock icons, the four switch faces,
/// the button click and the menu music loop.
/// </summary>
internal static class MenuArt
{
    private static readonly Lazy<Sprite> LazySplash = new(() => new Sprite("splash", Kept("splash") ?? Splash(640, 360)));
    private static readonly Lazy<Sprite> LazyCoin = new(() => new Sprite("coin", Kept("coin") ?? CoinIcon(64)));
    private static readonly Lazy<Sprite> LazyPadlock = new(() => new Sprite("padlock", Kept("padlock") ?? PadlockIcon(64)));
    private static readonly Lazy<Sprite> LazySoundOn = new(() => new Sprite("soundon", Kept("soundon") ?? Switch("soundon", Palette.Green, knobRight: true, Glyph.Speaker)));
    private static readonly Lazy<Sprite> LazySoundOff = new(() => new Sprite("soundoff", Kept("soundoff") ?? Switch("soundoff", Palette.Slate, knobRight: false, Glyph.SpeakerMuted)));
    private static readonly Lazy<Sprite> LazyTilt = new(() => new Sprite("Tilt", Kept("Tilt") ?? Switch("Tilt", Palette.Blue, knobRight: true, Glyph.Phone)));
    private static readonly Lazy<Sprite> LazyButtons = new(() => new Sprite("Button", Kept("Button") ?? Switch("Button", Palette.Orange, knobRight: false, Glyph.Arrows)));
    private static readonly Lazy<AudioClip> LazyClick = new(() => KeptClip("click") ?? ClipSynth.Tone("button click", 0.07f, 1300f, 700f, 25f, 0.45f));
    private static readonly Lazy<AudioClip> LazyMusic = new(() => KeptClip("music") ?? MusicLoop());

    /// <summary>The art read from the data folder's cache, when a start found it there.</summary>
    private static volatile MenuArtCache.Art? kept;

    /// <summary>
    /// Null both when no cache was loaded and when it lacks the key; either way the caller's ??
    /// goes on to draw the picture.
    /// </summary>
    private static Texture2D? Kept(string key) => kept?.Textures.GetValueOrDefault(key);

    private static AudioClip? KeptClip(string key) => kept?.Clips.GetValueOrDefault(key);

    public static Sprite SplashSprite => LazySplash.Value;
    public static Sprite Coin => LazyCoin.Value;
    public static Sprite Padlock => LazyPadlock.Value;
    public static Sprite SoundOn => LazySoundOn.Value;
    public static Sprite SoundOff => LazySoundOff.Value;
    public static Sprite Tilt => LazyTilt.Value;
    public static Sprite Buttons => LazyButtons.Value;
    public static AudioClip Click => LazyClick.Value;
    public static AudioClip Music => LazyMusic.Value;

    /// <summary>
    /// Starts making every picture and sound at once on the thread pool, so a menu built soon after finds
    /// them made (or waits only for the slowest); each is still made exactly once. Returns when all are made.
    /// With <paramref name="cacheFile"/>, they are read from there when it holds this build's art, and otherwise
    /// drawn and then written there for the next start; a file that cannot be read or written costs one line to
    /// <paramref name="report"/>, never the start.
    /// </summary>
    public static Task MakeAllInBackground(string? cacheFile = null, Action<string>? report = null)
    {
        if (cacheFile is null)
            return MakeAll();
        // Reading the file, decoding it and writing it back happen on the pool, so the caller is
        // not held up by the disk.
        return Task.Run(async () =>
        {
            var read = MenuArtCache.TryRead(cacheFile, MenuArtCache.Build, out string? problem);
            // A cache with even one key missing is passed over whole, and its other items are
            // drawn again too.
            if (read is not null && Complete(read))
            {
                // Must be set before MakeAll, because each lazy field consults it just once. The
                // field is volatile so that the pool threads see the new value.
                kept = read;
                await MakeAll();
                return;
            }
            // No art and no problem means there is no file yet, as on a first start, and that is
            // not reported.
            if (problem is not null || read is not null)
                report?.Invoke($"the menu's art cache {cacheFile} is not used ({problem ?? "incomplete"}): drawing the art afresh");
            await MakeAll();
            // TryWrite gives null on success, so the pattern matches only a failure. If drawing
            // threw, the await above has already ended the task and nothing is written.
            if (MenuArtCache.TryWrite(cacheFile, MenuArtCache.Encode(Current(), MenuArtCache.Build)) is { } writeProblem)
                report?.Invoke($"the menu's art cache {cacheFile} is not kept: {writeProblem}");
        });
    }

    private static Task MakeAll() => Task.WhenAll(
        Task.Run(() => LazySplash.Value),
        Task.Run(() => LazyMusic.Value),
        Task.Run(() => LazyCoin.Value),
        Task.Run(() => LazyPadlock.Value),
        Task.Run(() => LazySoundOn.Value),
        Task.Run(() => LazySoundOff.Value),
        Task.Run(() => LazyTilt.Value),
        Task.Run(() => LazyButtons.Value),
        Task.Run(() => LazyClick.Value));

    /// <summary>
    /// The order must match the sprites array in Current, which pairs the two by index. The
    /// spelling, capitals included, must match the keys passed to Kept; a key that differs there is
    /// never found and its picture is drawn on each start.
    /// </summary>
    private static readonly string[] TextureKeys = ["splash", "coin", "padlock", "soundon", "soundoff", "Tilt", "Button"];
    private static readonly string[] ClipKeys = ["click", "music"];

    /// <summary>
    /// Checks only that the keys are present, not the size or content of what is stored under them.
    /// </summary>
    private static bool Complete(MenuArtCache.Art art) =>
        TextureKeys.All(art.Textures.ContainsKey) && ClipKeys.All(art.Clips.ContainsKey);

    /// <summary>Every picture and sound as this run has them, by the keys the cache keeps them under.</summary>
    internal static MenuArtCache.Art Current()
    {
        var art = new MenuArtCache.Art();
        // Same order as TextureKeys. Reading these properties forces any picture not made yet, so
        // a call before MakeAll has finished draws or waits here.
        Sprite[] sprites = [SplashSprite, Coin, Padlock, SoundOn, SoundOff, Tilt, Buttons];
        for (int i = 0; i < sprites.Length; i++)
            art.Textures[TextureKeys[i]] = sprites[i].Texture!;
        art.Clips["click"] = Click;
        art.Clips["music"] = Music;
        return art;
    }

    /// <summary>True for the menu's tune; asking never synthesises it.</summary>
    internal static bool IsMusic(AudioClip clip) => LazyMusic.IsValueCreated && ReferenceEquals(LazyMusic.Value, clip);

    private enum Glyph
    {
        Speaker,
        SpeakerMuted,
        Phone,
        Arrows,
    }

    // ----- shapes (with ArtShapes'): signed distances in pixels, coverage with a one-pixel soft edge -----

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Inside when on the same side of all three edges; distance from the nearest edge.
        float e0 = Edge(p, a, b), e1 = Edge(p, b, c), e2 = Edge(p, c, a);
        return -MathF.Min(e0, MathF.Min(e1, e2));
    }

    /// <summary>
    /// Signed distance from the endless line through a and b, positive on the left when going from
    /// a to b with y pointing down. From (0, 0) to (1, 0), the point (0, -3) gives 3.
    /// </summary>
    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        return Vector2.Dot(p - a, n);
    }

    /// <summary>
    /// Samples at pixel centres, so pixel 0 is asked for at 0.5. The drawing code counts y
    /// downwards, with row 0 as the top of the picture.
    /// </summary>
    private static Texture2D Draw(string name, int w, int h, Func<Vector2, Color> pixel)
    {
        var t = new Texture2D(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, pixel(new Vector2(x + 0.5f, y + 0.5f)));
        return t;
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }

    /// <summary>
    /// Repeatable fraction from 0 to 1, both ends included, taken from the low 16 bits of the hash.
    /// The same pair gives the same value, which lets a pixel ask again for its window's value
    /// without storing it.
    /// </summary>
    private static float Rand(int a, int b) => (Hash((uint)a * 73856093u ^ (uint)b * 19349663u) & 0xffff) / 65535f;

    // ----- the splash: a sunset sky, a skyline with lit windows, the sea with the sun's reflection -----

    private static Texture2D Splash(int w, int h)
    {
        float horizon = h * 0.68f;
        var skyTop = Color.FromHex("#0b1a3c");
        var skyMid = Color.FromHex("#5b3a78");
        var skyLow = Color.FromHex("#ff9950");
        var seaTop = Color.FromHex("#2a5d8a");
        var seaLow = Color.FromHex("#0a1f3a");
        var building = Color.FromHex("#161d33");
        var window = Color.FromHex("#ffd77a");
        // At 640 by 360 the horizon lies at 244.8 and the sun's centre at 223.2 with radius 30.6,
        // so the lowest 9 pixels of the disc fall below the horizon and are hidden by the sea.
        var sunC = new Vector2(w * 0.7f, horizon - h * 0.06f);
        float sunR = h * 0.085f;

        // Building tops along the skyline, column by column.
        var roof = new float[w];
        Array.Fill(roof, horizon); // no building until one is placed
        // Building number for each column, used to seed its windows. Gap columns keep 0, which
        // does no harm because their roof is the horizon and no sky pixel reaches it.
        var block = new int[w];
        int x0 = 0, id = 0;
        while (x0 < w)
        {
            int bw = 10 + (int)(Rand(id, 1) * 26f);
            float far = Rand(id, 2) < 0.35f ? 0.45f : 1f;
            // Height is in pixels, at most 104, and does not scale with h. The second factor is 1
            // for a building centred at 45 percent of the width and falls to about 0.7 towards the
            // right edge.
            float bh = (14f + Rand(id, 3) * 90f * far) * (1f - 0.55f * MathF.Abs((x0 + bw * 0.5f) / w - 0.45f));
            for (int x = x0; x < Math.Min(w, x0 + bw); x++)
            {
                roof[x] = horizon - bh;
                block[x] = id;
            }
            // About three in ten buildings are followed by a two-pixel gap of sky. The width is at
            // least 10, so the loop always moves on.
            x0 += bw + (Rand(id, 4) < 0.3f ? 2 : 0);
            id++;
        }

        return Draw("splash", w, h, p =>
        {
            int x = Math.Clamp((int)p.X, 0, w - 1);
            if (p.Y < horizon)
            {
                float t = p.Y / horizon;
                // The two blends meet at skyMid when t is 0.55, so the sky shows no seam there.
                var c = t < 0.55f ? Color.Lerp(skyTop, skyMid, t / 0.55f) : Color.Lerp(skyMid, skyLow, (t - 0.55f) / 0.45f);
                float glow = MathF.Max(0f, 1f - Vector2.Distance(p, sunC) / (h * 0.45f));
                c = Color.Lerp(c, Color.FromHex("#ffc070"), glow * glow * 0.6f);
                c = Over(c, Color.FromHex("#ffe6a0"), Cover(Circle(p, sunC, sunR)));
                // Tested after the sun is drawn, so buildings stand in front of it.
                if (p.Y >= roof[x])
                {
                    c = building;
                    // Windows sit in cells of 5 by 7 pixels, filling columns 2 to 4 and rows 3 to
                    // 6. Columns count from the picture's left edge, rows from the building's
                    // roof.
                    int wx = (int)p.X % 5, wy = (int)(p.Y - roof[x]) % 7;
                    // The seeds use whole cell numbers, so the pixels of one window are lit or
                    // dark together, about 42 percent of them lit. The roof test trims the first
                    // pixel row off the top windows.
                    if (wx >= 2 && wy >= 3 && p.Y > roof[x] + 4 && Rand(block[x] * 31 + (int)p.X / 5, (int)(p.Y - roof[x]) / 7) < 0.42f)
                        c = window;
                }
                return c;
            }
            float s = (p.Y - horizon) / (h - horizon);
            // The square root darkens the sea quickly near the horizon: a quarter of the way down
            // it is already half blended.
            var sea = Color.Lerp(seaTop, seaLow, MathF.Sqrt(s));
            // 0 straight below the sun and 1 at the edge of its reflection, which widens from 1.2
            // sun radii each side at the horizon to 3.7 at the bottom.
            float band = MathF.Abs(p.X - sunC.X) / (sunR * (1.2f + s * 2.5f));
            float ripple = 0.5f + 0.5f * MathF.Sin(p.Y * 0.9f + MathF.Sin(p.X * 0.05f) * 3f);
            if (band < 1f)
                sea = Color.Lerp(sea, Color.FromHex("#ffc47a"), (1f - band) * ripple * (1f - s) * 0.8f);
            return sea;
        });
    }

    // ----- icons -----

    private static Texture2D CoinIcon(int n)
    {
        var c = new Vector2(n / 2f);
        float r = n * 0.46f;
        return Draw("coin", n, n, p =>
        {
            var col = Over(Color.Clear, Color.FromHex("#b07800"), Cover(Circle(p, c, r)));
            col = Over(col, Color.FromHex("#ffc928"), Cover(Circle(p, c, r * 0.84f)));
            // The absolute value turns the disc into a ring around its rim, here 3 pixels wide
            // whatever the icon's size.
            col = Over(col, Color.FromHex("#d99a00"), Cover(MathF.Abs(Circle(p, c, r * 0.6f)) - 1.5f));
            col = Over(col, Color.White.WithAlpha(0.45f), Cover(Circle(p, c + new Vector2(-r * 0.32f, -r * 0.36f), r * 0.2f)));
            return col;
        });
    }

    private static Texture2D PadlockIcon(int n)
    {
        float u = n / 64f;
        var metal = Color.FromHex("#e8edf5");
        var shade = Color.FromHex("#9aa6b8");
        return Draw("padlock", n, n, p =>
        {
            // Shapes are laid out on a 64-unit grid. Distances are multiplied by u again before
            // Cover, so the soft edge stays one pixel wide at other sizes.
            var q = p / u;
            // The shackle: the upper half of a ring.
            float ring = MathF.Abs(Circle(q, new Vector2(32, 28), 13f)) - 3.5f;
            // The legs stand at x 19 and 45, the ring's centre 32 less and plus its radius 13, so
            // they continue it. Their lower ends are hidden by the body drawn next.
            float shackle = q.Y < 32f ? ring : Segment(q, new Vector2(19, 28), new Vector2(19, 36), 3.5f);
            shackle = MathF.Min(shackle, Segment(q, new Vector2(45, 28), new Vector2(45, 36), 3.5f));
            var col = Over(Color.Clear, shade, Cover(shackle * u));
            col = Over(col, metal, Cover(RoundBox(q, new Vector2(32, 45), new Vector2(19, 14), 4f) * u));
            float hole = MathF.Min(Circle(q, new Vector2(32, 42), 4f), RoundBox(q, new Vector2(32, 48), new Vector2(1.8f, 5f), 1f));
            col = Over(col, Color.FromHex("#2a3550"), Cover(hole * u));
            return col;
        });
    }

    private static Texture2D Switch(string name, Color face, bool knobRight, Glyph glyph)
    {
        const int w = 160, h = 64;
        // The icon takes the side the knob leaves free: knob at x 128 with icon at 52, or knob at
        // 32 with icon at 108.
        var knob = new Vector2(knobRight ? w - 32 : 32, h / 2f);
        var icon = new Vector2(knobRight ? 52 : w - 52, h / 2f);
        return Draw(name, w, h, p =>
        {
            var col = Over(Color.Clear, face * 0.75f, Cover(RoundBox(p, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 1, h / 2f - 1), h / 2f - 1)));
            // Sits one pixel higher than the plate behind it, leaving 3 pixels of plate above and
            // 5 below, like a raised edge.
            col = Over(col, face, Cover(RoundBox(p, new Vector2(w / 2f, h / 2f - 1), new Vector2(w / 2f - 4, h / 2f - 5), h / 2f - 5)));
            col = Over(col, Color.Black.WithAlpha(0.25f), Cover(Circle(p, knob + new Vector2(0, 2), 24f)));
            col = Over(col, Color.White, Cover(Circle(p, knob, 23f)));
            col = Over(col, Color.White, Cover(GlyphDistance(glyph, p - icon)));
            return col;
        });
    }

    /// <summary>A white symbol centred on the origin, about 36 pixels across.</summary>
    private static float GlyphDistance(Glyph glyph, Vector2 p)
    {
        switch (glyph)
        {
            case Glyph.Speaker:
            case Glyph.SpeakerMuted:
                {
                    var s = p + new Vector2(glyph == Glyph.Speaker ? 6 : 8, 0);
                    float body = RoundBox(s, new Vector2(-10, 0), new Vector2(4, 5), 1f);
                    float cone = Triangle(s, new Vector2(-8, -5), new Vector2(2, -13), new Vector2(2, 13));
                    cone = MathF.Max(cone, -Edge(s, new Vector2(2, 13), new Vector2(2, -13)) - 0.5f);
                    float d = MathF.Min(body, MathF.Min(cone, RoundBox(s, new Vector2(-3, 0), new Vector2(5, 5), 0f)));
                    if (glyph == Glyph.Speaker)
                    {
                        foreach (float r in new[] { 8f, 14f })
                        {
                            float arc = MathF.Abs(Circle(s, new Vector2(2, 0), r)) - 1.8f;
                            arc = MathF.Max(arc, -(s.X - 4f));
                            arc = MathF.Max(arc, MathF.Abs(s.Y) - r * 0.75f);
                            d = MathF.Min(d, arc);
                        }
                    }
                    else
                    {
                        d = MathF.Min(d, Segment(s, new Vector2(8, -7), new Vector2(20, 7), 2f));
                        d = MathF.Min(d, Segment(s, new Vector2(8, 7), new Vector2(20, -7), 2f));
                    }
                    return d;
                }
            case Glyph.Phone:
                {
                    // A phone tipped 25 degrees, drawn as an outline with a screen.
                    float a = 25f * Angles.RadiansPerDegree;
                    var r = new Vector2(p.X * MathF.Cos(a) + p.Y * MathF.Sin(a), -p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
                    float outer = RoundBox(r, Vector2.Zero, new Vector2(9, 16), 3f);
                    float inner = RoundBox(r, new Vector2(0, -1), new Vector2(6, 11), 1f);
                    return MathF.Max(outer, -inner);
                }
            default:
                {
                    // Two arrow heads, "<" and ">", wound as Triangle wants them (inside on the left of each edge).
                    float left = Triangle(p, new Vector2(-18, 0), new Vector2(-5, 11), new Vector2(-5, -11));
                    float right = Triangle(p, new Vector2(18, 0), new Vector2(5, -11), new Vector2(5, 11));
                    return MathF.Min(left, right);
                }
        }
    }

    // ----- sound -----

    /// <summary>An eight-bar loop: soft plucked arpeggios over a bass line, in C major, about 9.6 seconds.</summary>
    private static AudioClip MusicLoop()
    {
        const int rate = ClipSynth.Rate;
        const float beat = 0.3f;
        // MIDI note numbers, one row per bar; Hz turns them into frequencies.
        int[][] chords =
        {
            new[] { 60, 64, 67, 72 }, new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 55, 59, 62, 67 },
            new[] { 60, 64, 67, 72 }, new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 55, 59, 62, 67 },
        };
        // Four notes a bar give 32 steps of 0.3 seconds, hence 9.6 seconds.
        int steps = chords.Length * 4;
        int total = (int)(steps * beat * rate);
        var s = new float[total];
        for (int step = 0; step < steps; step++)
        {
            var chord = chords[step / 4];
            int note = chord[step % 4] + 12;
            // Each note lasts 2.2 steps, so it rings on under the next two.
            Pluck(s, (int)(step * beat * rate), beat * 2.2f, Hz(note), 0.16f, rate);
            // On the first step of a bar a bass note joins in, an octave below the chord's first
            // note, and lasts nearly the whole bar.
            if (step % 4 == 0)
                Pluck(s, (int)(step * beat * rate), beat * 3.8f, Hz(chord[0] - 12), 0.22f, rate);
        }
        return new AudioClip("menu music", s, rate);
    }

    /// <summary>
    /// Note 69 is 440 Hz and each 12 notes double it, so 81 gives 880.
    /// </summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void Pluck(float[] s, int start, float seconds, float hz, float gain, int rate)
    {
        int n = (int)(seconds * rate);
        for (int i = 0; i < n; i++)
        {
            int at = (start + i) % s.Length; // the tail wraps round, so the loop joins without a gap
            float t = i / (float)rate;
            // Rises over 4 milliseconds to avoid a click at the start, then decays to about 0.1
            // percent by the end, so stopping there is not heard.
            float env = MathF.Min(1f, i / (rate * 0.004f)) * MathF.Exp(-t * 4.5f / seconds * 1.5f);
            float ph = 2f * MathF.PI * hz * t;
            // Added, not assigned, because notes overlap. The three weights sum to 1, so one note
            // never exceeds its gain.
            s[at] += (MathF.Sin(ph) * 0.7f + MathF.Sin(2f * ph) * 0.2f + MathF.Sin(3f * ph) * 0.1f) * env * gain;
        }
    }
}
