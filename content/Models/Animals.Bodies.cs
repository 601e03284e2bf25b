/*
 * Shapes the bodies and heads of the cow, goat, sheep and dog by adding overlapping ellipsoids,
 * frustums and cones to a MeshBuilder. Bodies are laid out in the animal's own space, Y up and Z
 * towards the head, while heads are built around the origin, so the builder must already stand
 * where the head joins. Colour is state on the builder: a shape takes the last one set, and all
 * but SheepHead start in whatever colour the caller left. No method puts that colour back, so set
 * it again before adding further parts.
 */
using System.Numerics;
using Rickshaw.Content.Toolkit;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Models;

/// <summary>The bodies and heads of each kind, in the frame's measures.</summary>
public static partial class Animals
{
    /// <summary>
    /// Barrel, chest and rump are separate ellipsoids that must overlap along Z to read as one
    /// body. With the second vector as half-sizes, the barrel spans -0.71 to 0.61, the chest 0.02
    /// to 0.78 and the rump -0.89 to -0.21.
    /// </summary>
    private static void CowBody(MeshBuilder b, Frame f)
    {
        b.Sphere(new Vector3(0, 0.98f, -0.05f), new Vector3(0.33f, 0.37f, 0.66f), 14, 8);
        b.Sphere(new Vector3(0, 0.97f, 0.4f), new Vector3(0.3f, 0.36f, 0.38f), 10, 7);
        b.Sphere(new Vector3(0, 1.0f, -0.55f), new Vector3(0.3f, 0.33f, 0.34f), 10, 7);
        // The neck runs forward and up from the shoulders, with a dewlap under it.
        using (b.Push(new Vector3(0, 1.08f, 0.74f), MathX.Euler(50, 0, 0)))
        {
            b.Sphere(Vector3.Zero, new Vector3(0.16f, 0.27f, 0.2f), 10, 6);
        }

        b.Sphere(new Vector3(0, 0.78f, 0.62f), new Vector3(0.1f, 0.2f, 0.16f), 8, 5);
        // A long back line smooths the dips between chest, barrel and rump.
        b.Sphere(new Vector3(0, 1.1f, -0.06f), new Vector3(0.27f, 0.22f, 0.92f), 10, 6);
        b.Color = f.Patch;
        // A patch is a second ellipsoid sunk into the body, seen only where it stands proud. This
        // one reaches x = 0.12 + 0.25 = 0.37 against the barrel's 0.33; shrink it by more than
        // that margin and it vanishes inside.
        b.Sphere(new Vector3(0.12f, 1.04f, -0.2f), new Vector3(0.25f, 0.28f, 0.3f), 10, 6);
        b.Sphere(new Vector3(-0.13f, 1.02f, 0.3f), new Vector3(0.24f, 0.27f, 0.24f), 10, 6);
        b.Sphere(new Vector3(0.08f, 1.08f, -0.62f), new Vector3(0.24f, 0.22f, 0.2f), 8, 5);
        b.Color = C("#e8a8a0");
        // The udder hangs to y = 0.57, below the barrel's lowest point at 0.61.
        b.Sphere(new Vector3(0, 0.67f, -0.38f), new Vector3(0.12f, 0.1f, 0.14f), 8, 5);
    }

    private static void GoatBody(MeshBuilder b, Frame f)
    {
        b.Sphere(new Vector3(0, 0.56f, -0.02f), new Vector3(0.15f, 0.17f, 0.3f), 14, 8);
        b.Sphere(new Vector3(0, 0.57f, 0.18f), new Vector3(0.14f, 0.18f, 0.18f), 12, 8);
        b.Sphere(new Vector3(0, 0.58f, -0.24f), new Vector3(0.135f, 0.16f, 0.16f), 12, 8);
        // A positive pitch tips the upright ellipsoid forward, towards the head; 30 degrees keeps
        // this neck steeper than the cow's at 50.
        using (b.Push(new Vector3(0, 0.72f, 0.33f), MathX.Euler(30, 0, 0)))
        {
            b.Sphere(Vector3.Zero, new Vector3(0.065f, 0.16f, 0.08f), 10, 6);
        }

        b.Sphere(new Vector3(0, 0.63f, -0.03f), new Vector3(0.12f, 0.1f, 0.4f), 10, 6);
        // A dark stripe along the spine.
        b.Color = f.Patch;
        // The stripe tops out at y = 0.76, just above the back line's 0.73, so only a thin ridge
        // of it shows.
        b.Sphere(new Vector3(0, 0.72f, -0.03f), new Vector3(0.05f, 0.04f, 0.32f), 8, 5);
    }

    private static void SheepBody(MeshBuilder b, Frame f)
    {
        // The fleece: one deep round barrel thick with tufts, standing well clear of the slim dark legs.
        b.Sphere(new Vector3(0, 0.62f, -0.02f), new Vector3(0.21f, 0.2f, 0.36f), 14, 8);
        // The tufts sit on the back, flanks and rump and break up the barrel's smooth outline: the
        // highest reaches 0.77 + 0.085 = 0.855, while the barrel stops at 0.82.
        foreach (var (x, y, z) in new[] { (0f, 0.76f, 0.14f), (0f, 0.77f, -0.06f), (0f, 0.75f, -0.24f), (0.14f, 0.66f, 0.1f), (-0.14f, 0.66f, 0.1f), (0.15f, 0.64f, -0.16f), (-0.15f, 0.64f, -0.16f), (0f, 0.6f, -0.34f) })
        {
            b.Sphere(new Vector3(x, y, z), new Vector3(0.1f, 0.085f, 0.12f), 8, 4);
        }

        using (b.Push(new Vector3(0, 0.7f, 0.33f), MathX.Euler(30, 0, 0)))
        {
            b.Sphere(Vector3.Zero, new Vector3(0.1f, 0.15f, 0.1f), 10, 6);
        }

        // The fleece has a single colour, the one already on the builder, so the frame is not
        // read; the parameter keeps the signature in line with the other bodies.
        _ = f;
    }

    private static void CowHead(MeshBuilder b, Frame f)
    {
        // The long face hangs forward and down from the poll.
        using (b.Push(Vector3.Zero, MathX.Euler(50, 0, 0)))
        {
            b.Sphere(new Vector3(0, 0.02f, 0.14f), new Vector3(0.15f, 0.15f, 0.24f), 10, 6);
            b.Color = f.Patch;
            b.Sphere(new Vector3(0.09f, 0.07f, 0.14f), new Vector3(0.08f, 0.09f, 0.1f), 8, 5);
            b.Color = C("#d89a90");
            b.Sphere(new Vector3(0, -0.02f, 0.36f), new Vector3(0.14f, 0.12f, 0.11f), 10, 6);
            b.Color = new Rgba32(40, 30, 28);
            // x is the side, -1 or 1: it mirrors the offsets, and the roll angles too, so that
            // both halves lean outwards.
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Sphere(new Vector3(x * 0.05f, 0.0f, 0.46f), new Vector3(0.025f, 0.02f, 0.01f), 5, 3);
                b.Sphere(new Vector3(x * 0.13f, 0.08f, 0.16f), 0.032f, 6, 4);
                b.Color = f.Coat;
                using (b.Push(new Vector3(x * 0.16f, 0.1f, 0.02f), MathX.Euler(0, 0, -x * 70)))
                {
                    b.Sphere(new Vector3(0, 0.09f, 0), new Vector3(0.045f, 0.1f, 0.025f), 6, 4);
                }

                b.Color = C("#e8dcc0");
                // The horn leans 55 degrees outwards, then its tip turns back by 45, leaving it
                // about 10 degrees off upright. The tip starts at 0.07, the height of the first
                // piece, with the same 0.022 radius, so the open ends meet.
                using (b.Push(new Vector3(x * 0.09f, 0.17f, 0.0f), MathX.Euler(-20, 0, -x * 55)))
                {
                    b.Frustum(Vector3.Zero, 0.03f, 0.022f, 0.07f, 6, caps: false);
                    using (b.Push(new Vector3(0, 0.07f, 0), MathX.Euler(0, 0, x * 45)))
                    {
                        b.Cone(Vector3.Zero, 0.022f, 0.08f, 6, cap: false);
                    }
                }

                // Nostrils and eyes take the colour set before the loop, so the second side needs
                // it dark again after the ear and horn.
                b.Color = new Rgba32(40, 30, 28);
            }
        }
    }

    private static void GoatHead(MeshBuilder b, Frame f)
    {
        using (b.Push(Vector3.Zero, MathX.Euler(38, 0, 0)))
        {
            b.Sphere(new Vector3(0, 0.01f, 0.05f), new Vector3(0.065f, 0.075f, 0.09f), 10, 6);
            b.Sphere(new Vector3(0, -0.015f, 0.15f), new Vector3(0.045f, 0.05f, 0.075f), 10, 6);
            b.Color = f.Patch;
            // The beard under the chin.
            using (b.Push(new Vector3(0, -0.05f, 0.15f), MathX.Euler(180, 0, 0)))
            {
                b.Cone(Vector3.Zero, 0.022f, 0.08f, 6);
            }

            // Still in the patch colour from the beard, this nose tip ends at z = 0.23, just past
            // the muzzle's 0.225.
            b.Sphere(new Vector3(0, -0.01f, 0.22f), new Vector3(0.02f, 0.015f, 0.01f), 5, 3);
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Color = new Rgba32(30, 22, 16);
                b.Sphere(new Vector3(x * 0.055f, 0.03f, 0.08f), 0.014f, 6, 4);
                b.Color = f.Coat;
                // A roll beyond 90 degrees lets the ears droop below the horizontal.
                using (b.Push(new Vector3(x * 0.07f, 0.03f, 0.0f), MathX.Euler(10, 0, -x * 110)))
                {
                    b.Sphere(new Vector3(0, 0.05f, 0), new Vector3(0.022f, 0.055f, 0.012f), 6, 4);
                }

                // Horns sweep up and back in three tapering pieces.
                b.Color = C("#6e6254");
                // The nested pitches add up to about 50, 85 and 120 degrees backwards, measured in
                // the tilted head. Each piece starts at the height and radius where the last one
                // ended; change one and its neighbour must follow.
                using (b.Push(new Vector3(x * 0.03f, 0.07f, 0.02f), MathX.Euler(-50, 0, -x * 10)))
                {
                    b.Frustum(Vector3.Zero, 0.018f, 0.014f, 0.06f, 6, caps: false);
                    using (b.Push(new Vector3(0, 0.06f, 0), MathX.Euler(-35, 0, 0)))
                    {
                        b.Frustum(Vector3.Zero, 0.014f, 0.009f, 0.05f, 6, caps: false);
                        using (b.Push(new Vector3(0, 0.05f, 0), MathX.Euler(-35, 0, 0)))
                        {
                            b.Cone(Vector3.Zero, 0.009f, 0.045f, 6, cap: false);
                        }
                    }
                }
            }
        }
    }

    /// <summary>A dog's body: a deep chest with a white bib, a thick neck in a red collar, a tucked belly.</summary>
    private static void DogBody(MeshBuilder b, Frame f)
    {
        // The chest reaches down to y = 0.315 but the waist only to 0.395, which gives the tucked
        // belly.
        b.Sphere(new Vector3(0, 0.47f, 0.13f), new Vector3(0.125f, 0.155f, 0.17f), 12, 8);
        b.Sphere(new Vector3(0, 0.5f, -0.05f), new Vector3(0.1f, 0.105f, 0.2f), 12, 8);
        b.Sphere(new Vector3(0, 0.49f, -0.2f), new Vector3(0.105f, 0.115f, 0.12f), 12, 8);
        b.Sphere(new Vector3(0, 0.54f, -0.04f), new Vector3(0.088f, 0.075f, 0.3f), 10, 6);
        using (b.Push(new Vector3(0, 0.6f, 0.25f), MathX.Euler(32, 0, 0)))
        {
            b.Sphere(Vector3.Zero, new Vector3(0.075f, 0.125f, 0.082f), 10, 6);
            b.Color = new Rgba32(200, 46, 36);
            // Drawn inside the neck's scope so that the collar tilts with it; its 0.078 radius
            // clears the neck, which is about 0.073 wide to the side at that height.
            b.Frustum(new Vector3(0, 0.03f, 0), 0.078f, 0.074f, 0.032f, 10, caps: false);
            b.Color = new Rgba32(236, 196, 60);
            b.Sphere(new Vector3(0, 0.035f, 0.085f), new Vector3(0.014f, 0.018f, 0.006f), 5, 3);
        }

        b.Color = f.Patch;
        // The bib ends at z = 0.32, 2 cm in front of the chest.
        b.Sphere(new Vector3(0, 0.44f, 0.25f), new Vector3(0.08f, 0.12f, 0.07f), 8, 5);
        b.Sphere(new Vector3(0, 0.41f, 0.02f), new Vector3(0.07f, 0.05f, 0.14f), 8, 4);
    }

    /// <summary>
    /// A dog's head: a broad skull, a blunt muzzle with a white blaze and a black nose, soft ears that
    /// fold down beside the cheeks and the tip of a tongue, so it reads as somebody's dog and not a fox.
    /// </summary>
    private static void DogHead(MeshBuilder b, Frame f)
    {
        using (b.Push(Vector3.Zero, MathX.Euler(6, 0, 0)))
        {
            b.Sphere(new Vector3(0, 0.03f, 0.03f), new Vector3(0.078f, 0.075f, 0.085f), 10, 7);
            b.Sphere(new Vector3(0, 0.0f, 0.11f), new Vector3(0.05f, 0.047f, 0.075f), 10, 6);
            b.Color = f.Patch;
            b.Sphere(new Vector3(0, -0.02f, 0.125f), new Vector3(0.046f, 0.032f, 0.066f), 8, 4);
            b.Sphere(new Vector3(0, 0.06f, 0.075f), new Vector3(0.016f, 0.04f, 0.04f), 5, 3);
            b.Color = new Rgba32(22, 18, 16);
            // The nose must reach past both muzzle shapes: it ends at z = 0.199, they end at 0.185
            // and 0.191.
            b.Sphere(new Vector3(0, 0.012f, 0.182f), new Vector3(0.024f, 0.019f, 0.017f), 6, 4);
            b.Color = new Rgba32(214, 96, 104);
            b.Sphere(new Vector3(0, -0.048f, 0.135f), new Vector3(0.02f, 0.008f, 0.03f), 5, 2);
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Color = new Rgba32(22, 18, 16);
                b.Sphere(new Vector3(x * 0.04f, 0.045f, 0.095f), 0.012f, 6, 4);
                b.Color = Darker(f.Coat, 0.8f);
                // The ears fold over at the root and hang down beside the cheeks.
                using (b.Push(new Vector3(x * 0.062f, 0.085f, 0.0f), MathX.Euler(8, 0, x * 28)))
                {
                    // Centred below the pivot, so the ear swings from its root, and a roll of the
                    // same sign as x moves the tip outwards.
                    b.Sphere(new Vector3(0, -0.045f, 0), new Vector3(0.02f, 0.062f, 0.042f), 6, 4);
                }
            }
        }
    }

    /// <summary>A sheep's head: a long dark face held nose down, ears held out flat to the sides, a cap of fleece on the poll; no horns, no beard.</summary>
    private static void SheepHead(MeshBuilder b, Frame f)
    {
        using (b.Push(Vector3.Zero, MathX.Euler(45, 0, 0)))
        {
            b.Color = f.Patch;
            b.Sphere(new Vector3(0, 0f, 0.06f), new Vector3(0.058f, 0.064f, 0.1f), 10, 6);
            b.Sphere(new Vector3(0, -0.02f, 0.14f), new Vector3(0.04f, 0.043f, 0.055f), 8, 5);
            b.Color = f.Coat;
            // Back to the coat colour, so that the cap matches a fleece drawn in it.
            b.Sphere(new Vector3(0, 0.05f, 0.0f), new Vector3(0.07f, 0.055f, 0.075f), 8, 5);
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Color = new Rgba32(16, 12, 10);
                b.Sphere(new Vector3(x * 0.05f, 0.02f, 0.09f), 0.011f, 5, 3);
                b.Color = f.Patch;
                using (b.Push(new Vector3(x * 0.055f, 0.025f, 0.03f), MathX.Euler(-10, 0, -x * 100)))
                {
                    b.Sphere(new Vector3(0, 0.045f, 0), new Vector3(0.02f, 0.05f, 0.011f), 6, 3);
                }
            }
        }
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. The casts drop the fraction, so 201 at 0.8 gives
    /// 160; k should stay within 0 to 1, as a larger one can exceed a byte.
    /// </summary>
    private static Rgba32 Darker(Rgba32 c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
