/*
 * Plays a seeded stream of pointer, key and command events into the car builder and checks its
 * undo history against a simple model. Step wraps each action: it compares the builder's revision
 * and committed JSON before and after, and moves JSON snapshots between the past and future lists.
 * Frame, Gesture and Command produce the events and share one Random, the input state and those
 * lists. After 4000 rounds the run checks that the wanted kinds of edit and drag occurred, then
 * undoes and redoes all that is left.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Builder.BuilderHarness;

namespace Tarnwick.Tests.Builder;

/// <summary>
/// xUnit runs the tests of one collection one after another, not in parallel with each other.
/// </summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BuilderPointerRandomRunTests
{
    /// <summary>
    /// Tells Step which list to check if the action commits. It does not promise a commit: an undo
    /// with nothing to undo leaves the revision alone and is checked as no change.
    /// </summary>
    private enum Effect { Edit, Undo, Redo }

    private static readonly Key[] EditKeys =
    [
        Key.Q, Key.E, Key.T, Key.G, Key.Left, Key.Right, Key.Up, Key.Down, Key.PageUp, Key.PageDown, Key.M,
        Key.Delete, Key.Backspace, Key.X, Key.Escape,
    ];

    [Theory]
    [InlineData(7)]
    [InlineData(4242)]
    public void Thousands_of_random_pointer_key_and_command_events_keep_the_car_sound_and_the_history_retraceable(int seed)
    {
        var random = new Random(seed);
        var rig = new PointerRig(new Vector3(3f, 3.2f, -2.5f), new Vector3(0f, 0.3f, 0f));
        var builder = rig.Builder;
        var input = rig.Input;
        var types = BlockCatalog.All;
        // The history as the rules describe it: every committed edit snapshots what stood before it.
        var past = new List<string>();
        // The next state to redo stands last. Past and future together never exceed UndoLimit,
        // since an edit empties future and an undo or redo only moves one entry across, so the
        // redo case needs no trimming.
        var future = new List<string>();
        bool shift = false, ctrl = false;
        var seen = new HashSet<string>();
        var drags = new HashSet<BlockBuilder.DragKind>();

        void Step(Effect effect, Action action)
        {
            // Compares the committed JSON, not builder.Design, because an open drag changes the
            // design before anything is committed.
            string before = builder.CommittedJson();
            int revision = builder.Revision;
            action();
            // Only the first word is kept, so "Placed Block" counts as "Placed".
            seen.Add(builder.Status.Split(' ')[0]);
            drags.Add(builder.drag);
            string after = builder.CommittedJson();
            Assert.InRange(builder.Revision - revision, 0, 1);
            if (builder.Revision == revision)
            {
                Assert.Equal(before, after);
                return;
            }
            switch (effect)
            {
                case Effect.Edit:
                    past.Add(before);
                    if (past.Count > BlockBuilder.UndoLimit) past.RemoveAt(0);
                    future.Clear();
                    break;
                case Effect.Undo:
                    Assert.Equal(past[^1], after);
                    past.RemoveAt(past.Count - 1);
                    future.Add(before);
                    break;
                case Effect.Redo:
                    Assert.Equal(future[^1], after);
                    future.RemoveAt(future.Count - 1);
                    past.Add(before);
                    break;
            }
        }

        // Mostly near the car, sometimes on a palette tile or on a handle or arrow of the selection.
        Vector2 SomePoint()
        {
            switch (random.Next(10))
            {
                // Boxes and wedges half the time, as they are the ones with resize handles.
                case 0: return PointerRig.TilePoint(random.Next(2) == 0 ? types[random.Next(2)] : types[random.Next(types.Count)]);
                // Only visible markers count. With none shown the guard fails and the point comes
                // from the default case near the car.
                case 1 when builder.handles.Concat(builder.arrows).Where(t => t.GameObject.ActiveInHierarchy).ToList() is { Count: > 0 } shown:
                    return rig.ScreenOf(shown[random.Next(shown.Count)].Position);
                case 2: return new Vector2(random.Next(0, (int)PointerRig.Width), random.Next(0, (int)PointerRig.Height));
                default:
                    return rig.ScreenOfLocal(new Vector3(random.NextSingle() * 2.4f - 1.2f, random.NextSingle() * 0.9f, random.NextSingle() * 2.4f - 1.2f));
            }
        }

        void Frame()
        {
            // One frame in three jumps to a new point; the others shift by at most 30 pixels along
            // each axis, so a held button gives a gradual drag.
            var at = random.Next(3) == 0 ? SomePoint() : input.MousePosition + new Vector2(random.Next(-30, 31), random.Next(-30, 31));
            int what = random.Next(20);
            Key key = Key.None;
            var effect = Effect.Edit;
            bool press = false, release = false, cancel = false;
            bool toggleShift = random.Next(12) == 0, toggleCtrl = random.Next(12) == 0;
            // A modifier counts while it is down at any time in the frame, also when it goes up in it.
            bool shiftHeld = shift || toggleShift, ctrlHeld = ctrl || toggleCtrl;
            // Of the 20 values, 0 to 3 tap an edit key, 4 and 5 try undo or redo, 6 to 10 press,
            // release or cancel, and 11 to 19 only move the pointer.
            if (what < 4) key = EditKeys[random.Next(EditKeys.Length)];
            else if (what == 4) (key, effect) = shiftHeld ? (Key.Z, Effect.Redo) : (Key.Z, Effect.Undo);
            else if (what == 5) (key, effect) = (Key.Y, Effect.Redo);
            else if (what is 6 or 7) press = !input.Held(MouseButton.Left);
            else if (what is 8 or 9) release = input.Held(MouseButton.Left);
            else if (what == 10) cancel = true;
            // Z and Y only mean undo and redo with Ctrl held.
            if (key is Key.Z or Key.Y && !ctrlHeld) effect = Effect.Edit;
            Step(effect, () => rig.Frame(i =>
            {
                // The modifiers change before the letter is sent, so Ctrl can go down or up in the
                // very frame of a Z.
                if (toggleShift) ToggleModifier(i, Key.LeftShift, ref shift);
                if (toggleCtrl) ToggleModifier(i, Key.LeftCtrl, ref ctrl);
                i.MouseMoved(at, at - i.MousePosition);
                if (key != Key.None)
                {
                    i.KeyDown(key);
                    i.KeyUp(key);
                }
                if (press) i.ButtonDown(MouseButton.Left);
                if (release) i.ButtonUp(MouseButton.Left);
                if (cancel)
                {
                    i.ButtonDown(MouseButton.Right);
                    i.ButtonUp(MouseButton.Right);
                }
            }));
        }

        // A press, a few moves and a release: a click, a drag from the palette, of a block, a handle or an arrow.
        void Gesture()
        {
            var from = SomePoint();
            var to = random.Next(3) == 0 ? from : SomePoint();
            int moves = random.Next(1, 5);
            Step(Effect.Edit, () => rig.Press(from));
            // The last step has m equal to moves and lands on the target; four moves stop at 0.25,
            // 0.5, 0.75 and 1 of the way.
            for (int m = 1; m <= moves; m++) Step(Effect.Edit, () => rig.MoveTo(from + (to - from) * (m / (float)moves)));
            Step(Effect.Edit, () => rig.Release(to));
        }

        // Calls that game flow, the menus and the touch bar make between frames.
        void Command()
        {
            switch (random.Next(10))
            {
                case 0: Step(Effect.Undo, builder.Undo); break;
                case 1: Step(Effect.Redo, builder.Redo); break;
                case 2: Step(Effect.Edit, builder.Remove); break;
                case 3: Step(Effect.Edit, () => builder.SelectType(types[random.Next(types.Count)])); break;
                // The range is −1 to Count, so it also tries no selection and an index one past
                // the last block.
                case 4: Step(Effect.Edit, () => builder.Select(random.Next(-1, builder.Design.Count + 1))); break;
                case 5:
                    Step(Effect.Edit, () => builder.SetActive(false));
                    Step(Effect.Edit, () => builder.SetActive(true));
                    break;
                case 6: Step(Effect.Edit, () => builder.Paint = random.Next(2) == 0 ? null : new Color(random.NextSingle(), 0.5f, 0.5f, 1f)); break;
                // Seven times in eight the guard fails and the switch goes on to the turn below,
                // so the design is rarely emptied.
                case 7 when random.Next(8) == 0: Step(Effect.Edit, builder.NewDesign); break;
                default: Step(Effect.Edit, () => builder.Turn(random.Next(3), random.Next(2) == 0)); break;
            }
        }

        for (int i = 0; i < 4000; i++)
        {
            // Gesture presses the left button itself, so while an earlier Frame still holds it,
            // Frame runs instead.
            int kind = random.Next(12);
            if (kind == 0) Command();
            else if (kind <= 3 && !input.Held(MouseButton.Left)) Gesture();
            else Frame();
            AssertSound(builder.Design);
            AssertSound(builder.CommittedDesign);
            Assert.InRange(builder.Selected, -1, builder.Design.Count - 1);
        }
        // With too few edits the checks in the loop would pass without having tested much.
        Assert.True(builder.Revision > 200, $"only {builder.Revision} edits");
        // Drops from the palette and of moved blocks, handle and arrow drags, removals and turns all happened.
        Assert.Superset(new HashSet<string> { "Placed", "Moved", "Size", "Removed", "Turned", "Undone", "Redone", "Cancelled" }, seen);
        Assert.Superset(new HashSet<BlockBuilder.DragKind> { BlockBuilder.DragKind.Pending, BlockBuilder.DragKind.Brush, BlockBuilder.DragKind.Move,
            BlockBuilder.DragKind.Handle, BlockBuilder.DragKind.Arrow }, drags);

        // Let go of everything, then walk the whole history back and forth again.
        Step(Effect.Edit, () => rig.Frame(i => i.ReleaseAll()));
        Step(Effect.Edit, () => builder.SetActive(false));
        // The count is taken first because each undo shortens the list. An undo that did nothing
        // would leave an entry behind and fail the check for empty.
        int steps = past.Count;
        for (int i = 0; i < steps; i++) Step(Effect.Undo, builder.Undo);
        Assert.Empty(past);
        // Also covers states that were already undone when the random part ended: 40 in past and 2
        // in future give 42 redos.
        steps = future.Count;
        for (int i = 0; i < steps; i++) Step(Effect.Redo, builder.Redo);
        Assert.Empty(future);
    }

    /// <summary>
    /// Flips the caller's flag and sends the matching key event, so the flag and the key state
    /// agree.
    /// </summary>
    private static void ToggleModifier(InputState input, Key key, ref bool held)
    {
        held = !held;
        if (held) input.KeyDown(key);
        else input.KeyUp(key);
    }
}
