/*
 * Draws a small picture chosen by name, built from filled shapes through the pen the caller passes
 * in. Draw is the way in: it derives a darker pen, picks the case and issues the shapes in order,
 * calling a private helper where a shape is shared or needs a loop. Coordinates are centred on 0,0
 * with y growing downwards and stay within half a unit of the centre on both axes. Order matters
 * wherever colours differ, because later shapes cover earlier ones. Nothing is kept between calls.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>The game's icons as vector shapes in one colour, with a darker shade for detail.</summary>
public static class Icons
{
    /// <summary>
    /// Returns true once a name has matched and its shapes are issued. Names match exactly, case
    /// included; an unknown or null name falls to the default, which draws nothing and returns
    /// false.
    /// </summary>
    public static bool Draw(string name, Pen p)
    {
        // Follows the caller's colour, so details stay darker than whatever tint is passed. The
        // cases go on drawing with p after calling With, so they rely on With leaving p's own
        // colour alone.
        var dark = p.With(Paint.Shade(p.Color, 0.72f));
        switch (name)
        {
            // Runs from -0.24 to 0.36, not evenly about 0, because a triangle's weight lies
            // towards its flat side: this puts its centroid at x = -0.04 instead of -0.1.
            case "icon-play": p.Poly(-0.24f, -0.34f, 0.36f, 0f, -0.24f, 0.34f); break;
            case "icon-settings":
                // Eight teeth, 45 degrees apart. The position uses radians and the turn uses
                // degrees for the same angle, so each tooth points outwards: i = 2 sits at (0,
                // 0.31) turned by 90. A tooth spans radius 0.21 to 0.41, and the ring, out to
                // 0.32, joins their inner ends.
                for (int i = 0; i < 8; i++) p.Bar(0.31f * MathF.Cos(i * MathF.PI / 4), 0.31f * MathF.Sin(i * MathF.PI / 4), 0.2f, 0.16f, i * 45);
                p.Ring(0, 0, 0.12f, 0.32f);
                break;
            case "icon-store":
                // With y down, 180 to 360 degrees is the upper half, here the bag's handle. Its
                // ends at y = -0.12 run into the body, which starts at -0.14.
                p.Ring(0, -0.12f, 0.12f, 0.18f, 180, 360);
                p.Rect(-0.34f, -0.14f, 0.68f, 0.5f, 0.25f);
                dark.Circle(-0.14f, 0.02f, 0.05f); dark.Circle(0.14f, 0.02f, 0.05f);
                break;
            case "icon-exit":
                p.Rect(-0.38f, -0.4f, 0.36f, 0.8f, 0.2f);
                p.Line(-0.06f, 0, 0.3f, 0, 0.12f);
                p.Tri(0.42f, 0, 0.22f, -0.2f, 0.22f, 0.2f);
                break;
            case "icon-info":
                p.Ring(0, 0, 0.36f, 0.46f);
                p.Circle(0, -0.2f, 0.07f);
                p.Rect(-0.06f, -0.06f, 0.12f, 0.32f, 0.5f);
                break;
            case "icon-trophy":
                // 0 to 180 degrees is the lower half, so this is the bowl, reaching down to y =
                // 0.1. The stem starts at 0.08 and the foot at 0.26, each overlapping the part
                // above by 0.02 so no seam shows.
                p.Sector(0, -0.2f, 0.3f, 0, 180);
                p.Rect(-0.3f, -0.38f, 0.6f, 0.2f);
                p.Ring(-0.3f, -0.18f, 0.06f, 0.12f, 90, 270);
                p.Ring(0.3f, -0.18f, 0.06f, 0.12f, -90, 90);
                p.Rect(-0.05f, 0.08f, 0.1f, 0.2f);
                p.Rect(-0.22f, 0.26f, 0.44f, 0.12f, 0.4f);
                break;
            case "icon-games":
                p.Rect(-0.38f, -0.38f, 0.34f, 0.34f, 0.35f); p.Rect(0.04f, -0.38f, 0.34f, 0.34f, 0.35f);
                p.Rect(-0.38f, 0.04f, 0.34f, 0.34f, 0.35f); p.Rect(0.04f, 0.04f, 0.34f, 0.34f, 0.35f);
                break;
            case "icon-star": Star(p, 0.46f, 0.2f); break;
            case "icon-shield":
                p.Poly(0, -0.42f, 0.34f, -0.28f, 0.3f, 0.08f, 0, 0.44f, -0.3f, 0.08f, -0.34f, -0.28f);
                dark.Line(-0.12f, 0, -0.02f, 0.12f, 0.08f); dark.Line(-0.02f, 0.12f, 0.16f, -0.1f, 0.08f);
                break;
            case "icon-user":
                p.Circle(0, -0.16f, 0.2f);
                // The shoulders peak at y = 0.42 - 0.36 = 0.06, just below the head's lowest point
                // at 0.04; that gap keeps the two apart in a single colour.
                p.Sector(0, 0.42f, 0.36f, 180, 360);
                break;
            case "icon-music": Note(p); break;
            // The slash goes last, since its dark edge has to lie over the note.
            case "icon-music-off": Note(p); Slash(p); break;
            case "icon-sound": Speaker(p); p.Ring(0.02f, 0, 0.16f, 0.22f, -50, 50); p.Ring(0.02f, 0, 0.3f, 0.36f, -50, 50); break;
            case "icon-sound-off": Speaker(p); p.Line(0.16f, -0.14f, 0.4f, 0.14f, 0.08f); p.Line(0.16f, 0.14f, 0.4f, -0.14f, 0.08f); break;
            case "icon-back":
                p.Tri(-0.42f, 0, -0.08f, -0.32f, -0.08f, 0.32f);
                p.Rect(-0.1f, -0.1f, 0.5f, 0.2f, 0.4f);
                break;
            case "icon-next": p.Line(-0.12f, -0.3f, 0.18f, 0, 0.14f); p.Line(0.18f, 0, -0.12f, 0.3f, 0.14f); break;
            case "icon-prev": p.Line(0.12f, -0.3f, -0.18f, 0, 0.14f); p.Line(-0.18f, 0, 0.12f, 0.3f, 0.14f); break;
            case "icon-home":
                // Corners run counter-clockwise on screen here but clockwise in the back arrow, so
                // Tri has to fill either winding.
                p.Tri(0, -0.42f, -0.44f, 0, 0.44f, 0);
                p.Rect(-0.3f, -0.04f, 0.6f, 0.42f, 0.1f);
                // The door ends at 0.12 + 0.26 = 0.38, level with the wall's bottom at -0.04 +
                // 0.42; change one and the other must follow.
                dark.Rect(-0.08f, 0.12f, 0.16f, 0.26f, 0.3f);
                break;
            case "icon-pause": p.Rect(-0.3f, -0.34f, 0.2f, 0.68f, 0.5f); p.Rect(0.1f, -0.34f, 0.2f, 0.68f, 0.5f); break;
            case "icon-restart":
                // Leaves a gap of 70 degrees at the top. The end at -60 degrees lies, at the
                // middle radius 0.3, near (0.15, -0.26), which is why the arrow head is centred on
                // y = -0.26.
                p.Ring(0, 0, 0.24f, 0.36f, -60, 230);
                p.Tri(0.12f, -0.44f, 0.12f, -0.08f, 0.4f, -0.26f);
                break;
            case "icon-video":
                p.Rect(-0.42f, -0.26f, 0.58f, 0.52f, 0.3f);
                p.Poly(0.16f, -0.06f, 0.42f, -0.24f, 0.42f, 0.24f, 0.16f, 0.06f);
                break;
            case "icon-lock": case "lock": Lock(p); break;
            case "icon-check": p.Line(-0.3f, 0.02f, -0.08f, 0.24f, 0.14f); p.Line(-0.08f, 0.24f, 0.32f, -0.24f, 0.14f); break;
            case "icon-close": p.Line(-0.26f, -0.26f, 0.26f, 0.26f, 0.14f); p.Line(-0.26f, 0.26f, 0.26f, -0.26f, 0.14f); break;
            case "icon-coin":
                p.Circle(0, 0, 0.44f);
                dark.Ring(0, 0, 0.3f, 0.36f);
                dark.Rect(-0.05f, -0.18f, 0.1f, 0.36f, 0.5f);
                // A white glint whatever the pen's colour, at the upper left because 200 to 260
                // degrees lies there.
                p.With(Paint.Alpha(RColor.White, 0.5f)).Ring(0, 0, 0.38f, 0.42f, 200, 260);
                break;
            case "icon-heart":
                p.Circle(-0.18f, -0.1f, 0.22f); p.Circle(0.18f, -0.1f, 0.22f);
                // The top corners sit where the circles' outer edges pass y = -0.03: 0.18 +
                // sqrt(0.22² - 0.07²) is about 0.39. Moving or resizing the circles without these
                // corners leaves a notch or a spur.
                p.Poly(-0.39f, -0.03f, 0.39f, -0.03f, 0, 0.4f);
                break;
            case "icon-food":
                p.Line(0.02f, -0.02f, 0.28f, 0.28f, 0.1f);
                p.Circle(0.3f, 0.36f, 0.07f); p.Circle(0.36f, 0.3f, 0.07f);
                p.Ellipse(-0.1f, -0.12f, 0.26f, 0.22f);
                break;
            case "icon-water":
                p.Circle(0, 0.12f, 0.28f);
                // At y = 0.04 the circle is about 0.268 wide on each side, so the base corners at
                // 0.26 stay hidden inside it and the drop's outline has no spikes.
                p.Tri(0, -0.42f, -0.26f, 0.04f, 0.26f, 0.04f);
                p.With(Paint.Alpha(RColor.White, 0.55f)).Ring(0, 0.12f, 0.16f, 0.21f, 100, 160);
                break;
            case "icon-apple":
                p.Circle(-0.12f, 0.08f, 0.28f); p.Circle(0.12f, 0.08f, 0.28f);
                dark.Rect(-0.03f, -0.36f, 0.06f, 0.2f, 0.5f);
                dark.Tri(0.02f, -0.26f, 0.24f, -0.4f, 0.12f, -0.2f);
                break;
            case "icon-coconut":
                p.Circle(0, 0.04f, 0.38f);
                dark.Circle(-0.1f, -0.1f, 0.05f); dark.Circle(0.1f, -0.1f, 0.05f); dark.Circle(0, 0.06f, 0.05f);
                break;
            case "icon-wood":
                p.Rect(-0.4f, -0.3f, 0.8f, 0.26f, 1f); p.Rect(-0.4f, 0.04f, 0.8f, 0.26f, 1f);
                // Each ring is centred in its log's right end: 0.4 less half the log's height of
                // 0.26 gives 0.27, and 0.17 is the log's middle line.
                dark.Ring(0.27f, -0.17f, 0.03f, 0.08f); dark.Ring(0.27f, 0.17f, 0.03f, 0.08f);
                break;
            case "icon-leaf":
                p.Poly(-0.34f, 0.34f, -0.3f, -0.06f, -0.1f, -0.28f, 0.36f, -0.36f, 0.28f, 0.1f, 0.06f, 0.3f);
                dark.Line(-0.3f, 0.3f, 0.22f, -0.22f, 0.05f);
                break;
            case "icon-stone":
                p.Poly(-0.4f, 0.22f, -0.3f, -0.1f, -0.04f, -0.3f, 0.26f, -0.22f, 0.42f, 0.06f, 0.3f, 0.28f, -0.2f, 0.32f);
                p.With(Paint.Alpha(RColor.White, 0.35f)).Circle(-0.08f, -0.1f, 0.08f);
                break;
            case "icon-fish":
                p.Ellipse(-0.06f, 0, 0.3f, 0.18f);
                p.Tri(0.18f, 0, 0.42f, -0.2f, 0.42f, 0.2f);
                dark.Circle(-0.2f, -0.04f, 0.04f);
                break;
            case "icon-spear":
                p.Line(-0.36f, 0.36f, 0.16f, -0.16f, 0.07f);
                p.Poly(0.12f, -0.2f, 0.42f, -0.42f, 0.2f, -0.12f);
                break;
            case "icon-deer":
                // A stag's head from the front: antlers branching up, ears out, a long face.
                dark.Line(-0.1f, -0.14f, -0.3f, -0.44f, 0.06f); dark.Line(-0.22f, -0.32f, -0.4f, -0.3f, 0.05f);
                // Both antlers come before the face, which then covers their roots at y = -0.14.
                dark.Line(0.1f, -0.14f, 0.3f, -0.44f, 0.06f); dark.Line(0.22f, -0.32f, 0.4f, -0.3f, 0.05f);
                p.Ellipse(-0.24f, -0.08f, 0.14f, 0.06f); p.Ellipse(0.24f, -0.08f, 0.14f, 0.06f);
                p.Ellipse(0, 0.08f, 0.17f, 0.3f);
                dark.Circle(0, 0.32f, 0.07f);
                break;
            case "icon-lion":
                // A lion's face in its mane.
                dark.Circle(0, 0, 0.44f);
                // The ears lie wholly within the mane's radius of 0.44, so they would vanish if
                // drawn before it.
                p.Circle(-0.2f, -0.24f, 0.08f); p.Circle(0.2f, -0.24f, 0.08f);
                p.Circle(0, 0.02f, 0.28f);
                dark.Circle(-0.1f, -0.04f, 0.04f); dark.Circle(0.1f, -0.04f, 0.04f);
                dark.Tri(-0.07f, 0.1f, 0, 0.18f, 0.07f, 0.1f);
                break;
            case "icon-enemy":
                // A skull: the enemies to beat.
                p.Circle(0, -0.08f, 0.34f);
                p.Rect(-0.18f, 0.1f, 0.36f, 0.3f, 0.3f);
                dark.Circle(-0.13f, -0.08f, 0.09f); dark.Circle(0.13f, -0.08f, 0.09f);
                dark.Tri(-0.05f, 0.1f, 0.05f, 0.1f, 0, 0.02f);
                dark.Rect(-0.02f, 0.24f, 0.04f, 0.14f); dark.Rect(-0.12f, 0.24f, 0.04f, 0.14f); dark.Rect(0.08f, 0.24f, 0.04f, 0.14f);
                break;
            case "icon-axe":
                dark.Line(-0.3f, 0.38f, 0.18f, -0.3f, 0.09f);
                p.Poly(0.06f, -0.36f, 0.38f, -0.3f, 0.42f, 0f, 0.12f, -0.12f);
                break;
            case "icon-hut":
                p.Tri(0, -0.44f, -0.46f, 0.02f, 0.46f, 0.02f);
                p.Rect(-0.32f, 0, 0.64f, 0.38f);
                dark.Rect(-0.1f, 0.12f, 0.2f, 0.26f, 0.4f);
                break;
            case "icon-clock":
                p.Ring(0, 0, 0.34f, 0.44f);
                p.Line(0, 0, 0, -0.24f, 0.08f); p.Line(0, 0, 0.16f, 0.08f, 0.08f);
                break;
            // The last seconds' clock: bells on top, feet below, and a warning mark where the hands were.
            case "icon-alarm":
                p.Circle(-0.3f, -0.32f, 0.13f); p.Circle(0.3f, -0.32f, 0.13f);
                p.Line(-0.22f, 0.3f, -0.32f, 0.44f, 0.08f); p.Line(0.22f, 0.3f, 0.32f, 0.44f, 0.08f);
                p.Circle(0, 0.04f, 0.38f);
                // Leaves a rim 0.09 wide of the case drawn before it; the warning mark must
                // follow, or this disc would hide it.
                dark.Circle(0, 0.04f, 0.29f);
                p.Rect(-0.05f, -0.17f, 0.1f, 0.25f, 0.5f);
                p.Circle(0, 0.19f, 0.06f);
                break;
            case "icon-map":
                p.Poly(-0.42f, -0.28f, -0.14f, -0.38f, -0.14f, 0.3f, -0.42f, 0.4f);
                // Shares its side corners with the outer panels at x = -0.14 and 0.14, so a fold
                // has to be moved in both. The darker shade is what makes the folds visible.
                dark.Poly(-0.14f, -0.38f, 0.14f, -0.28f, 0.14f, 0.4f, -0.14f, 0.3f);
                p.Poly(0.14f, -0.28f, 0.42f, -0.38f, 0.42f, 0.3f, 0.14f, 0.4f);
                break;
            case "icon-briefcase":
                p.Ring(0, -0.2f, 0.1f, 0.16f, 180, 360);
                p.Rect(-0.42f, -0.22f, 0.84f, 0.56f, 0.25f);
                dark.Rect(-0.42f, 0f, 0.84f, 0.05f);
                break;
            case "icon-phone":
                p.Rect(-0.22f, -0.44f, 0.44f, 0.88f, 0.3f);
                dark.Rect(-0.16f, -0.34f, 0.32f, 0.6f, 0.1f);
                dark.Circle(0, 0.35f, 0.04f);
                break;
            case "icon-bandage":
                p.Bar(0, 0, 0.9f, 0.34f, -45);
                dark.Circle(-0.05f, -0.05f, 0.03f); dark.Circle(0.05f, 0.05f, 0.03f);
                dark.Circle(-0.05f, 0.05f, 0.03f); dark.Circle(0.05f, -0.05f, 0.03f);
                break;
            case "icon-jump":
                p.Tri(0, -0.44f, -0.3f, -0.1f, 0.3f, -0.1f);
                p.Rect(-0.1f, -0.12f, 0.2f, 0.3f);
                p.Rect(-0.36f, 0.28f, 0.72f, 0.12f, 1f);
                break;
            case "icon-hand":
                p.Rect(-0.24f, -0.06f, 0.46f, 0.46f, 0.4f);
                // Fingers are 0.1 wide at steps of 0.12, leaving gaps of 0.02. The offset is 0.075
                // for the outer two and 0.025 for the inner two, so the middle fingers reach
                // higher; all four end inside the palm.
                for (int i = 0; i < 4; i++) p.Rect(-0.24f + i * 0.12f, -0.38f + MathF.Abs(i - 1.5f) * 0.05f, 0.1f, 0.4f, 1f);
                p.Bar(-0.28f, 0.08f, 0.1f, 0.3f, -35);
                break;
            case "icon-knife":
                // Handle bottom left, a broad blade rising to the top right.
                dark.Line(-0.36f, 0.36f, -0.1f, 0.1f, 0.12f);
                p.Poly(-0.14f, 0.06f, 0.34f, -0.42f, 0.1f, 0.12f, -0.06f, 0.16f);
                break;
            case "icon-build":
                dark.Line(-0.3f, 0.36f, 0.1f, -0.08f, 0.1f);
                p.Bar(0.14f, -0.18f, 0.44f, 0.2f, 45);
                break;
            case "icon-sun":
                // Rays are placed like the gear's teeth but span radius 0.29 to 0.47, clear of the
                // disc's 0.26.
                for (int i = 0; i < 8; i++) p.Bar(0.38f * MathF.Cos(i * MathF.PI / 4), 0.38f * MathF.Sin(i * MathF.PI / 4), 0.18f, 0.08f, i * 45);
                p.Circle(0, 0, 0.26f);
                p.With(Paint.Alpha(RColor.White, 0.45f)).Circle(-0.08f, -0.08f, 0.09f);
                break;
            case "icon-moon":
                // The faint halo goes under the disc and shows only between radius 0.38 and 0.48.
                p.With(Paint.Alpha(p.Color, 0.22f)).Circle(0, 0, 0.48f);
                p.Circle(0, 0, 0.38f);
                dark.Circle(-0.12f, -0.1f, 0.08f); dark.Circle(0.14f, 0.04f, 0.06f); dark.Circle(-0.02f, 0.18f, 0.05f);
                break;
            default: return false;
        }
        return true;
    }

    private static void Star(Pen p, float outer, float inner)
    {
        // Ten corners as x, y pairs.
        Span<float> xy = stackalloc float[20];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees; even corners are tips, odd ones the notches
            // between them.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            xy[i * 2] = r * MathF.Cos(a);
            // The lowest tips reach only 0.81 of the outer radius, so the star is shifted down:
            // with 0.46 it spans about -0.42 to 0.41. The fan's centre below must carry the same
            // 0.04.
            xy[i * 2 + 1] = r * MathF.Sin(a) + 0.04f;
        }
        // A star is not convex: fan each point from the centre.
        for (int i = 0; i < 10; i++)
        {
            // Wraps so the last triangle closes back to corner 0.
            int j = (i + 1) % 10;
            p.Tri(0, 0.04f, xy[i * 2], xy[i * 2 + 1], xy[j * 2], xy[j * 2 + 1]);
        }
    }

    private static void Note(Pen p)
    {
        p.Ellipse(-0.2f, 0.26f, 0.13f, 0.1f); p.Ellipse(0.22f, 0.18f, 0.13f, 0.1f);
        p.Rect(-0.1f, -0.34f, 0.07f, 0.6f); p.Rect(0.32f, -0.42f, 0.07f, 0.6f);
        // The beam's upper edge joins the tops of both stems, from (-0.1, -0.34) to the second
        // stem's right side at 0.32 + 0.07 = 0.39.
        p.Poly(-0.1f, -0.34f, 0.39f, -0.42f, 0.39f, -0.28f, -0.1f, -0.2f);
    }

    /// <summary>
    /// Ends at x = 0.04, which leaves the right side free for the sound waves or the cross.
    /// </summary>
    private static void Speaker(Pen p)
    {
        p.Rect(-0.4f, -0.12f, 0.18f, 0.24f, 0.2f);
        p.Poly(-0.26f, -0.12f, 0.04f, -0.36f, 0.04f, 0.36f, -0.26f, 0.12f);
    }

    private static void Slash(Pen p)
    {
        // The darker stroke is twice as wide and goes first, so it shows 0.03 on either side and
        // parts the slash from a note of the same colour.
        p.With(Paint.Shade(p.Color, 0.6f)).Line(-0.36f, -0.36f, 0.36f, 0.36f, 0.12f);
        p.Line(-0.38f, -0.38f, 0.34f, 0.34f, 0.06f);
    }

    private static void Lock(Pen p)
    {
        p.Ring(0, -0.12f, 0.16f, 0.25f, 180, 360);
        // Two legs as wide as the shackle's band (0.25 - 0.16 = 0.09) carry its ends down into the
        // body, which starts at y = -0.08.
        p.Rect(-0.25f, -0.14f, 0.09f, 0.08f); p.Rect(0.16f, -0.14f, 0.09f, 0.08f);
        p.Rect(-0.34f, -0.08f, 0.68f, 0.5f, 0.25f);
        p.With(Paint.Shade(p.Color, 0.65f)).Circle(0, 0.1f, 0.07f);
        p.With(Paint.Shade(p.Color, 0.65f)).Rect(-0.03f, 0.12f, 0.06f, 0.16f);
    }
}
