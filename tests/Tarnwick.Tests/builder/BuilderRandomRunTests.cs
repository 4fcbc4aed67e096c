/*
 * Calls the car builder's own methods in a seeded random order, with no pointer or keys, and
 * checks its undo history against a model of past and future JSON snapshots. Step wraps each
 * command and updates the model only when the revision rises. Aim sets the target fields that
 * Place and EndBrushDrag work from, and MoveOrCopy runs a whole drag, sometimes with another
 * command in the middle. After 6000 rounds the remaining history is undone and redone to its ends.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Builder.BuilderHarness;

namespace Tarnwick.Tests.Builder;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BuilderRandomRunTests
{
    /// <summary>
    /// Selects the model list that a commit is compared with; a command that commits nothing is
    /// checked the same way whatever its effect.
    /// </summary>
    private enum Effect { Edit, Undo, Redo }

    // The history as the rules describe it: every committed edit snapshots what stood before it.
    private sealed class Model
    {
        /// <summary>
        /// Both lists keep the newest entry last, so the next undo or redo is at the end.
        /// </summary>
        public readonly List<string> Past = [];
        public readonly List<string> Future = [];
    }

    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    public void Thousands_of_random_commands_keep_the_design_sound_and_the_history_retraceable(int seed)
    {
        var random = new Random(seed);
        var builder = Create();
        var model = new Model();
        var types = BlockCatalog.All;

        void Step(Effect effect, Action command)
        {
            string before = builder.CommittedJson();
            int revision = builder.Revision;
            command();
            string after = builder.CommittedJson();
            Assert.InRange(builder.Revision - revision, 0, 1);
            // A refused or empty command must leave the committed JSON exactly as it was, and the
            // model is not touched.
            if (builder.Revision == revision)
            {
                Assert.Equal(before, after);
                return;
            }
            switch (effect)
            {
                case Effect.Edit:
                    model.Past.Add(before);
                    // The builder forgets its oldest step at the limit, so the model drops its
                    // first entry too.
                    if (model.Past.Count > BlockBuilder.UndoLimit) model.Past.RemoveAt(0);
                    model.Future.Clear();
                    break;
                case Effect.Undo:
                    Assert.Equal(model.Past[^1], after);
                    model.Past.RemoveAt(model.Past.Count - 1);
                    model.Future.Add(before);
                    break;
                case Effect.Redo:
                    Assert.Equal(model.Future[^1], after);
                    model.Future.RemoveAt(model.Future.Count - 1);
                    model.Past.Add(before);
                    break;
            }
        }

        // x and z run from −14 to 13 and y from −2 to 16, so some targets lie below the floor or
        // past the edge of the build area.
        Int3 SomeCell() => new(random.Next(-14, 14), random.Next(-2, 17), random.Next(-14, 14));

        void Aim()
        {
            builder.target = builder.brush with { Min = SomeCell() };
            // One time in ten there is no target, as when the pointer is off the pad and the car.
            builder.hasTarget = random.Next(10) > 0;
        }

        void Interrupt()
        {
            switch (random.Next(6))
            {
                case 0: Step(Effect.Undo, builder.Undo); break;
                case 1: Step(Effect.Redo, builder.Redo); break;
                case 2: Step(Effect.Edit, builder.NewDesign); break;
                case 3: Step(Effect.Edit, builder.Remove); break;
                case 4: Step(Effect.Edit, () => builder.SelectType(types[random.Next(types.Count)])); break;
                default: Step(Effect.Edit, () => builder.Turn(random.Next(3), random.Next(2) == 0)); break;
            }
        }

        void MoveOrCopy()
        {
            // With no blocks, Next(0) would return 0 and the lookup of block 0 would throw.
            if (builder.Design.Count == 0) return;
            int index = random.Next(builder.Design.Count);
            // The centre of a block with an even size lies on a line between cells; the small
            // offset puts the point inside one of them.
            var point = builder.Design.Blocks[index].Center + new Vector3(0.01f, 0.01f, 0.01f);
            Step(Effect.Edit, () => builder.BeginMoveDrag(index, random.Next(4) == 0, point));
            // The design may be empty once the drag has begun, hence the check. The hovered block
            // matters if Interrupt calls Remove.
            builder.hoveredBlock = builder.Design.Count > 0 ? random.Next(builder.Design.Count) : -1;
            if (random.Next(4) == 0) Interrupt();
            // Aim copies the brush, which the interrupting command may have changed, so it has to
            // come after it.
            Aim();
            Step(Effect.Edit, () =>
            {
                // The interrupting command may already have ended the drag.
                if (builder.Dragging) builder.EndBrushDrag(random.Next(10) == 0);
            });
        }

        for (int i = 0; i < 6000; i++)
        {
            // Placing gets 6 chances in 20 and a new design only 1 in 200, so designs have time to
            // grow.
            switch (random.Next(20))
            {
                case <= 5:
                    Aim();
                    Step(Effect.Edit, () => builder.Place());
                    break;
                case 6:
                    builder.hoveredBlock = random.Next(-1, builder.Design.Count + 1);
                    Step(Effect.Edit, builder.Remove);
                    break;
                case 7: Step(Effect.Edit, () => builder.RemoveBlock(random.Next(-1, builder.Design.Count + 1))); break;
                case 8 or 9: Step(Effect.Edit, () => builder.Select(random.Next(-1, builder.Design.Count + 1))); break;
                case 10: Step(Effect.Edit, () => builder.SelectType(types[random.Next(types.Count)])); break;
                case 11: MoveOrCopy(); break;
                case 12: Step(Effect.Edit, () => builder.Turn(random.Next(3), random.Next(2) == 0)); break;
                case 13 or 14: Step(Effect.Edit, () => builder.Resize(random.Next(3), random.Next(-4, 5))); break;
                case 15: Step(Effect.Edit, () => builder.SetMirror(random.Next(2) == 0)); break;
                case 16 or 17: Step(Effect.Undo, builder.Undo); break;
                case 18: Step(Effect.Redo, builder.Redo); break;
                default:
                    if (random.Next(10) == 0) Step(Effect.Edit, builder.NewDesign);
                    break;
            }
            // Each round finishes the drag it starts, so none may be open here.
            Assert.Equal(BlockBuilder.DragKind.None, builder.drag);
            AssertSound(builder.Design);
            Assert.InRange(builder.Selected, -1, builder.Design.Count - 1);
        }

        // Walk the whole history back and forth again.
        int steps = model.Past.Count;
        // Step compares each undo with the model, and the empty list afterwards shows that none of
        // them was a no-op.
        for (int i = 0; i < steps; i++) Step(Effect.Undo, builder.Undo);
        Assert.Empty(model.Past);
        steps = model.Future.Count;
        for (int i = 0; i < steps; i++) Step(Effect.Redo, builder.Redo);
        Assert.Empty(model.Future);
    }
}
