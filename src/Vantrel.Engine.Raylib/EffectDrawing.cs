/*
 * Turns particles, trail points and discs into vertex-coloured triangles, worked out from engine
 * positions and converted with GlSpace.ToGl. DrawParticles and DrawTrails share one frame of work:
 * flush the batch, switch off culling and depth writes, queue the triangles, flush again and
 * restore both states. raylib draws queued vertices at the flush, so each state change has to sit
 * between flushes to affect the right ones. DrawGroundDisc changes no state, so it is drawn under
 * the caller's settings.
 */
using System.Numerics;
using Raylib_cs;
using Vantrel.Engine.Effects;

namespace Vantrel.Engine.Raylib;

/// <summary>Particles as camera-facing quads and trails as ribbons, through raylib's immediate batch in OpenGL space.</summary>
internal static class EffectDrawing
{
    private const int Triangles = 0x0004;
    /// <summary>
    /// Just above the demo's road, which lies at 0.02, so the marks do not flicker against it.
    /// </summary>
    private const float TrailLift = 0.025f;

    public static void DrawParticles(List<ParticleSystem> systems, Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraPosition, float drawDistance)
    {
        if (systems.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Depth is still tested, so solid objects hide the particles, but see-through quads do not
        // block those drawn after them.
        Rlgl.DisableDepthMask();
        var right = GlSpace.ToGl(cameraRight);
        var up = GlSpace.ToGl(cameraUp);
        foreach (var system in systems)
        {
            // Local particles are shifted by the system's position alone; its rotation and scale
            // are not applied here.
            var origin = system.LocalSpace ? system.Transform.Position : Vector3.Zero;
            // Tests the emitter and not each particle; the extra 50 allows for particles that have
            // flown towards the camera.
            if (Vector3.Distance(system.Transform.Position, cameraPosition) > drawDistance + 50f)
            {
                continue;
            }

            var live = system.Simulation.Live;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                var color = Colors.ToRaylib(ParticleSimulation.ColorOf(p, system));
                if (color.A == 0)
                {
                    continue;
                }

                float half = ParticleSimulation.SizeOf(p, system) * 0.5f;
                var c = GlSpace.ToGl(origin + p.Position);
                float s = MathF.Sin(p.Spin);
                float k = MathF.Cos(p.Spin);
                // Turns the camera's axes by the spin, which keeps the quad facing the camera. At
                // spin 0, a points right and b up; at a quarter turn, a points up and b left.
                var a = ((right * k) + (up * s)) * half;
                var b = ((up * k) - (right * s)) * half;
                // Makes room for the whole quad first, so the batch does not fill up halfway
                // through it.
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(Triangles);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Vertex(c - a - b);
                Vertex(c + a - b);
                Vertex(c + a + b);
                Vertex(c - a - b);
                Vertex(c + a + b);
                Vertex(c - a + b);
                Rlgl.End();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public static void DrawTrails(List<TrailRenderer> trails, float farClip, Vector3 cameraPosition)
    {
        if (trails.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var trail in trails)
        {
            var points = trail.Points;
            float half = trail.Width * 0.5f;
            // Each step joins a point to the one before it, so a trail with fewer than two points
            // draws nothing.
            for (int i = 1; i < points.Count; i++)
            {
                ref readonly var p0 = ref points[i - 1];
                ref readonly var p1 = ref points[i];
                // A break leaves a gap in the ribbon, so separate skids are not joined up.
                if (p1.BreakBefore || Vector3.Distance(p1.Position, cameraPosition) > farClip)
                {
                    continue;
                }

                // Opacity falls evenly with age: at 1 s of a 4 s lifetime it is 0.75.
                float fade0 = 1f - Math.Clamp(p0.Age / trail.Lifetime, 0f, 1f);
                float fade1 = 1f - Math.Clamp(p1.Age / trail.Lifetime, 0f, 1f);
                var c0 = Colors.ToRaylib(trail.Color, fade0);
                var c1 = Colors.ToRaylib(trail.Color, fade1);
                var lift = new Vector3(0f, TrailLift, 0f);
                // The ribbon lies along each point's stored side direction, or stands upright when
                // not aligned to the ground.
                var side0 = trail.AlignToGround ? p0.Side : Vector3.UnitY;
                var side1 = trail.AlignToGround ? p1.Side : Vector3.UnitY;
                var l0 = GlSpace.ToGl(p0.Position - (side0 * half) + lift);
                var r0 = GlSpace.ToGl(p0.Position + (side0 * half) + lift);
                var l1 = GlSpace.ToGl(p1.Position - (side1 * half) + lift);
                var r1 = GlSpace.ToGl(p1.Position + (side1 * half) + lift);
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(Triangles);
                // The colour is set again before each vertex that needs the other end's fade, so
                // opacity blends smoothly along the segment.
                Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
                Vertex(l0);
                Vertex(r0);
                Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
                Vertex(r1);
                Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
                Vertex(l0);
                Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
                Vertex(r1);
                Vertex(l1);
                Rlgl.End();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A flat disc on the ground in engine coordinates, darkest at the centre.</summary>
    public static void DrawGroundDisc(Vector3 center, float radius, Color color)
    {
        const int sides = 14;
        var c = GlSpace.ToGl(center);
        // Same colour with alpha 0, so the disc fades out towards its rim.
        var edge = new Color(color.R, color.G, color.B, (byte)0);
        for (int i = 0; i < sides; i++)
        {
            // Each slice computes both its rim points; the last ends at a full turn, which closes
            // the disc.
            float a0 = MathF.Tau * i / sides;
            float a1 = MathF.Tau * (i + 1) / sides;
            var p0 = GlSpace.ToGl(center + new Vector3(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius));
            var p1 = GlSpace.ToGl(center + new Vector3(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius));
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(c);
            Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
            Vertex(p0);
            Vertex(p1);
            Rlgl.End();
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
