/*
 * Draws ctx.Transparent in the order it arrives, so the sorting must already be done, then each
 * particle system as a batch of its own. A sprite leaves its QuadBatch open for the next one, and
 * the _openSprite fields remember what that batch was begun with. CloseSprites therefore has to
 * run before anything else is drawn.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Meshes with transparent materials and sprites, back to front, then the particle systems.
/// Sprites in a row with the same material, texture and pass (the faces of a crowd) go into one
/// draw call.
/// </summary>
internal sealed class TransparentPass
{
    private readonly Texture2D _particleTexture;
    private readonly Material _particleMaterial;
    private readonly Material _spriteMaterial = new(BuiltinShaders.Sprite);

    // The sprite batch left open.
    private Material? _openSpriteMaterial;
    private Texture? _openSpriteTexture;
    /// <summary>
    /// Null means that no sprite batch is open; CloseSprites goes by this field alone.
    /// </summary>
    private ShaderPass? _openSpritePass;
    /// <summary>
    /// QuadBatch.Begin binds the material's values once, so a changed version needs a new batch
    /// even for the same material.
    /// </summary>
    private int _openSpriteVersion;

    public TransparentPass()
    {
        _particleTexture = Texture2D.SoftCircle();
        _particleMaterial = new Material(BuiltinShaders.Particle) { MainTexture = _particleTexture };
    }

    public void Draw(FrameContext ctx, Camera cam)
    {
        // QuadBatch.Begin passes this flag on with the pass state; it holds for the sorted list
        // and is off again before the particles.
        ctx.BlendOpaquePasses = true;
        var transparent = ctx.Transparent;
        for (var i = 0; i < transparent.Count; i++)
        {
            var r = transparent[i];
            if (r is SpriteRenderer sr)
            {
                DrawSprite(ctx, sr, cam);
                continue;
            }

            // The open batch holds sprites from earlier in the list, which must reach the target
            // before this renderer to keep the order.
            CloseSprites(ctx);
            MeshDraws.DrawRenderer(ctx, r, cam);
        }

        CloseSprites(ctx);
        ctx.BlendOpaquePasses = false;

        var particles = ctx.Service.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.ParticleCount == 0 || !cam.CullingMask.Contains(p.SceneObject.Layer)) continue;
            DrawParticles(ctx, p, cam);
        }

        GpuState.Reset();
    }

    private void DrawParticles(FrameContext ctx, ParticleSystem system, Camera cam)
    {
        var material = system.Material ?? _particleMaterial;
        var pass = QuadBatch.PassFor(cam, material);
        // When Begin returns false no batch was opened, so End must not be reached.
        if (pass == null || !QuadBatch.Begin(ctx, material, null, pass)) return;
        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var right = ctx.Frame.Right;
        var up = ctx.Frame.Up;
        foreach (ref readonly var p in system.Particles)
        {
            system.Evaluate(p, out var color, out var size);
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // The quad takes half extents: size 2 reaches 1 unit each way from the centre.
            QuadBatch.Quad(centre, right * (size * 0.5f), up * (size * 0.5f), color, Vector2.Zero, Vector2.One);
        }

        ctx.Service.Stats.Particles += system.ParticleCount;
        ctx.Service.Stats.Triangles += system.ParticleCount * 2;
        QuadBatch.End(ctx);
    }

    private void CloseSprites(FrameContext ctx)
    {
        if (_openSpritePass == null) return;
        QuadBatch.End(ctx);
        _openSpriteMaterial = null;
        _openSpriteTexture = null;
        _openSpritePass = null;
    }

    private void DrawSprite(FrameContext ctx, SpriteRenderer sr, Camera cam)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        var material = sr.SharedMaterial ?? _spriteMaterial;
        var pass = QuadBatch.PassFor(cam, material);
        if (pass == null) return;
        var texture = SpriteRenderer.TextureOf(sprite);
        // Only neighbours in the list are joined: materials A, A, B, A make three batches.
        if (pass != _openSpritePass || texture != _openSpriteTexture || !ReferenceEquals(material, _openSpriteMaterial) || material.Version != _openSpriteVersion)
        {
            CloseSprites(ctx);
            // CloseSprites has already cleared the fields, so after a failed Begin the next sprite
            // tries again and adds no quad to a missing batch.
            if (!QuadBatch.Begin(ctx, material, texture, pass)) return;
            _openSpriteMaterial = material;
            _openSpriteTexture = texture;
            _openSpritePass = pass;
            _openSpriteVersion = material.Version;
        }

        var t = sr.Transform;
        var scale = t.LossyScale;
        var size = sr.Size;
        var right = sr.Billboard ? ctx.Frame.Right : t.Right;
        var up = sr.Billboard ? ctx.Frame.Up : t.Up;
        var halfX = right * (size.X * scale.X * 0.5f);
        var halfY = up * (size.Y * scale.Y * 0.5f);
        // Moves the centre so that the pivot lands on the transform's position. Pivot (0.5, 0.5)
        // shifts nothing; pivot (0.5, 0) with a scaled height of 2 shifts by +1 along up, which
        // puts the bottom edge there.
        var pivotShift = -(right * (size.X * scale.X * (sr.Pivot.X - 0.5f))) - (up * (size.Y * scale.Y * (sr.Pivot.Y - 0.5f)));
        var (uvMin, uvMax) = sr.UvRect;
        // Flipping swaps texture coordinates and leaves the corners alone, so the winding stays
        // the same.
        if (sr.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (sr.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        QuadBatch.Quad(t.Position + pivotShift, halfX, halfY, sr.Color, uvMin, uvMax);
        ctx.Service.Stats.Triangles += 2;
    }
}
