/*
 * Walks the engine's renderer list once and feeds each mergeable renderer's placement, look and
 * mesh summary into one growing buffer, whose SHA-256 becomes the key's fingerprint. MergeOrRead
 * works the key out before any merging; Bind then compares it with the key in the file, and a
 * fresh merge is encoded with it. The hashed sequence and the returned list must keep the same
 * filter and order, because kept pieces refer to renderers by index into that list.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using FlyingCar.Engine;

namespace FlyingCar.Desktop;

// What a kept merge was made from, and the fingerprint of a static set that tells whether it is the same one.
internal static partial class StaticMergeCache
{
    /// <summary>What a kept merge must have been made from to be used now.</summary>
    internal readonly record struct Key(int Quality, int PieceVertices, float PieceSpan, int Scene, int Level, byte[] Fingerprint, int Mergeable)
    {
        /// <summary>
        /// Written out because the record's own equality would compare the fingerprint arrays by
        /// reference. The span is compared by its bits, so NaN matches itself.
        /// </summary>
        public bool Matches(Key o) => Quality == o.Quality && PieceVertices == o.PieceVertices &&
            BitConverter.SingleToInt32Bits(PieceSpan) == BitConverter.SingleToInt32Bits(o.PieceSpan) &&
            Scene == o.Scene && Level == o.Level && Mergeable == o.Mergeable && Fingerprint.AsSpan().SequenceEqual(o.Fingerprint);
    }

    /// <summary>The key of the engine's static set as it stands; <paramref name="mergeable"/> gets its mergeable renderers in list order.</summary>
    internal static Key KeyOf(GameEngine engine, int level, out List<MeshRenderer> mergeable)
    {
        var rendering = engine.Rendering;
        var renderers = rendering.Renderers;
        mergeable = new List<MeshRenderer>(renderers.Count);
        // Everything the fingerprint covers is laid end to end and hashed once.
        var b = new Fingerprinter(renderers.Count * 256);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!StaticMerger.Mergeable(r))
                continue;
            // Skipped renderers take no index: if only the first is skipped, the second becomes 0.
            mergeable.Add(r);
            var m = r.Material;
            b.Put(r.Transform.LocalToWorldMatrix);
            b.Put(m.Color);
            b.Put(m.Emission);
            b.Put(m.Tiling);
            b.Put(m.Texture?.Width ?? -1);
            b.Put(m.Texture?.Height ?? -1);
            b.Text(m.Texture?.Name);
            b.Mesh(r.Mesh!);
            // A missing far mesh still writes -1, so its absence is hashed too.
            if (r.FarMesh is { } far)
                b.Mesh(far);
            else
                b.Text(null);
        }
        return new Key(rendering.QualityLevel, rendering.StaticChunkVertices, StaticMerger.PieceSpan(rendering),
            engine.ActiveSceneIndex, level, b.Hash(), mergeable.Count);
    }

    private sealed class Fingerprinter(int capacity)
    {
        private byte[] bytes = new byte[Math.Max(capacity, 256)];
        private int at;

        public void Put(Matrix4x4 value) => Write(value);
        public void Put(Engine.Color value) => Write(value);
        public void Put(Vector3 value) => Write(value);
        public void Put(Vector2 value) => Write(value);
        public void Put(float value) => Write(value);
        public void Put(int value) => Write(value);

        /// <summary>
        /// The length goes first so neighbouring texts cannot run together: "ab", "c" differs from
        /// "a", "bc". Null gives -1, empty gives 0.
        /// </summary>
        public void Text(string? text)
        {
            Put(text?.Length ?? -1);
            if (text is not null)
                Bytes(MemoryMarshal.AsBytes(text.AsSpan()));
        }

        public void Mesh(Mesh mesh)
        {
            Text(mesh.Name);
            Put(mesh.Vertices.Length);
            Put(mesh.Indices.Length);
            Put(mesh.Colors?.Length ?? -1);
            Put(mesh.BoundsMin);
            Put(mesh.BoundsMax);
        }

        public byte[] Hash() => SHA256.HashData(bytes.AsSpan(0, at));

        /// <summary>
        /// Hashes the value's raw memory, so 0f and -0f count as different.
        /// </summary>
        private void Write<T>(T value) where T : unmanaged => Bytes(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

        private void Bytes(ReadOnlySpan<byte> data)
        {
            // At least doubles: 250 of 256 bytes used plus 64 more gives 512.
            if (at + data.Length > bytes.Length)
                System.Array.Resize(ref bytes, Math.Max(bytes.Length * 2, at + data.Length));
            data.CopyTo(bytes.AsSpan(at));
            at += data.Length;
        }
    }
}
