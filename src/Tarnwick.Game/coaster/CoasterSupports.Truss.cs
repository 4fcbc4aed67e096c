/*
 * Draws the steel truss under one curve and the lattice towers that carry it. GenerateTruss first
 * places stations along the curve and marks in ok those high enough above ground, then joins
 * neighbouring good stations with chords and diagonals. RaiseTowers runs last, because it hangs
 * its legs from the bottom chord points and skips stations marked false. Low stretches therefore
 * leave gaps in the truss rather than stopping it.
 */
using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

public sealed partial class CoasterSupports
{
    private const float trussDepth = 0.04f;
    /// <summary>
    /// A target, not an exact length: the curve is divided into a whole number of equal panels, so
    /// a length of 1 gives 25 of them and a very short curve gives one.
    /// </summary>
    private const float trussPanel = 0.04f;
    private const float towerSpacing = 0.55f;
    private const float towerBatter = 0.12f;

    /// <summary>Tower legs lean out by this share of the post batter: towerBatter of their height.</summary>
    private const float towerLean = 0.75f;
    /// <summary>
    /// The same 0.037 is written out in AddRailBrackets and MakeBackArms; change them together or
    /// the rail seats will no longer line up.
    /// </summary>
    private const float railHalfGauge = 0.037f;
    private const float trussMember = 0.0028f;
    private const float trussChord = 0.004f;

    /// <summary>The steel box truss of a steel lift, on lattice towers; stations too near the ground carry nothing.</summary>
    private void GenerateTruss(int curve, CoasterMeshBuilder builder)
    {
        float start = m_Src.CurveStart(curve), length = m_Src.CurveLength(curve);
        int n = Math.Max(1, Maths.RoundToInt(length / trussPanel));
        var frames = new Frame[n + 1];
        var flatRight = new Vector3[n + 1];
        var top = new Vector3[n + 1, 2];
        var bottom = new Vector3[n + 1, 2];
        var ok = new bool[n + 1];
        builder.Submesh = SteelSlot;
        for (int i = 0; i <= n; i++)
        {
            Frame f = frames[i] = m_Src.FrameAt(start + length * i / n);
            flatRight[i] = FlatRight(f);
            Vector3 trussUp = Vector3.Cross(f.Forward, flatRight[i]).Normalized;
            Vector3 ledger = f.Position - f.Up * LedgerTop;
            Vector3[] rails = [ledger - f.Right * railHalfGauge, ledger + f.Right * railHalfGauge];
            float dl = Vector3.Dot(rails[0] - f.Position, trussUp), dr = Vector3.Dot(rails[1] - f.Position, trussUp);
            // The top chords sit level across the truss, just under the lower rail.
            float o = Maths.Min(dl, dr) - 0.004f;
            // dl and dr are the rails' heights along trussUp. With dl = -0.010 and dr = -0.006, o
            // is -0.014, so the chords drop 0.004 and 0.008 below their rails and end level with
            // each other.
            top[i, 0] = rails[0] - trussUp * (dl - o);
            top[i, 1] = rails[1] - trussUp * (dr - o);
            for (int s = 0; s < 2; s++) bottom[i, s] = top[i, s] - trussUp * trussDepth;
            // The lower side decides. Points are stored even for a refused station, but nothing is
            // drawn there, and both panels next to it are left out.
            ok[i] = Maths.Min(bottom[i, 0].Y - groundAt(bottom[i, 0]), bottom[i, 1].Y - groundAt(bottom[i, 1])) > 0.01f;
            if (!ok[i]) continue;
            for (int s = 0; s < 2; s++)
            {
                AddBeam(builder, top[i, s], rails[s], trussMember, trussMember, f.Forward);
                AddBeam(builder, bottom[i, s], top[i, s], trussMember, trussMember, f.Forward);
            }
            AddBeam(builder, top[i, 0], top[i, 1], trussMember, trussMember, f.Forward);
            AddBeam(builder, bottom[i, 0], bottom[i, 1], trussMember, trussMember, f.Forward);
        }
        for (int j = 0; j < n; j++)
        {
            if (!ok[j] || !ok[j + 1]) continue;
            for (int s = 0; s < 2; s++)
            {
                AddBeam(builder, top[j, s], top[j + 1, s], trussChord, trussChord, Vector3.Up);
                AddBeam(builder, bottom[j, s], bottom[j + 1, s], trussChord, trussChord, Vector3.Up);
                // The diagonal's direction alternates, so each side forms one continuous zigzag:
                // down over panel 0, up over panel 1.
                if (j % 2 == 0) AddBeam(builder, top[j, s], bottom[j + 1, s], trussMember, trussMember, flatRight[j]);
                else AddBeam(builder, bottom[j, s], top[j + 1, s], trussMember, trussMember, flatRight[j]);
            }
            // Laces the underside the same way: side 0 at station 0, side 1 at station 1, back to
            // side 0 at station 2.
            AddBeam(builder, bottom[j, j % 2], bottom[j + 1, 1 - j % 2], trussMember, trussMember, top[j + 1, 0] - top[j, 0]);
        }
        RaiseTowers(builder, length, n, frames, flatRight, bottom, ok);
    }

    /// <summary>Lattice towers about every 0.55 under the truss; a tower stands only when both legs reach real ground.</summary>
    private void RaiseTowers(CoasterMeshBuilder builder, float length, int n, Frame[] frames, Vector3[] flatRight, Vector3[,] trussBottom, bool[] ok)
    {
        int m = Math.Max(1, Maths.RoundToInt(length / towerSpacing));
        var feet = new Vector3[2];
        for (int h = 0; h < m; h++)
        {
            // Puts each tower at the station nearest the middle of its equal share. A length of
            // 2.2 gives 55 panels and 4 towers, at stations 7, 21, 34 and 48.
            int u = Math.Clamp(Maths.RoundToInt((h + 0.5f) / m * n), 0, n);
            if (!ok[u]) continue;
            bool standing = true;
            // Both legs are tested before either is drawn, so a failed second leg leaves no lone
            // post. The loop stops at the first failure, and feet is read only when both entries
            // are fresh.
            for (int s = 0; s < 2 && standing; s++)
            {
                float w = s == 0 ? -1f : 1f;
                standing = TryPost(trussBottom[u, s], flatRight[u] * (w * towerLean), out feet[s], out bool full)
                    && full && IsClear(trussBottom[u, s], feet[s], 0.006f);
            }
            if (!standing) continue;
            Vector3 forward = frames[u].Forward;
            for (int s = 0; s < 2; s++) AddPost(builder, trussBottom[u, s], feet[s], forward);
            // Selected again after the posts, so the cross members go into the steel submesh
            // whatever AddPost left selected.
            builder.Submesh = SteelSlot;
            Vector3 top0 = trussBottom[u, 0], top1 = trussBottom[u, 1];
            // Levels start one Girt above the higher foot and stop half a Girt short of the lower
            // top. With feet at 0 and tops at 5 Girt, members sit at 1 and 3 Girt. A blocked one
            // is left out without giving up the tower.
            for (float c = Maths.Max(feet[0].Y, feet[1].Y) + Girt; c < Maths.Min(top0.Y, top1.Y) - 0.5f * Girt; c += 2f * Girt)
            {
                Vector3 a = PostAt(top0, feet[0], c), b = PostAt(top1, feet[1], c);
                if (IsClear(a, b, 0.006f)) AddPostMember(builder, a, b, forward);
            }
        }
    }
}
