/*
 * Pins the exact bytes of the network messages, so that a change of field order, width or byte
 * order shows up as a failed test. Most tests write a message through Bytes, compare it with a
 * string decoded by Hex, and read it back through a MessageReader. The later ones feed in cut,
 * oversized or random input, where a reader may only return a message or throw
 * MessageReadException. A change to a message's layout needs its expected bytes changed here too.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public class WireFormatTests
{
    private static byte[] Bytes(Action<MessageWriter> write)
    {
        // Starts at 16 bytes, so longer messages also exercise the writer's growth; the bytes are
        // copied out before the writer is disposed.
        using var w = new MessageWriter(16);
        write(w);
        return w.Written.ToArray();
    }

    /// <summary>
    /// The spaces only group fields for the eye; each pair of digits is one byte in wire order.
    /// </summary>
    private static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));

    [Fact]
    public void The_welcome_is_eleven_bytes_with_dirt_cores_build_laps_then_the_mask_and_count()
    {
        // Bots is set to 5 but the welcome does not carry it, so it reads back as 0. The mask
        // 0x3FFFFFFF goes out lowest byte first, as FF FF FF 3F.
        var s = new RoomSettings { Bots = 5, DirtLevel = 1, PowerCores = 4, BuildMinutes = 6, Laps = 3, Modules = 0x3FFFFFFF, ModuleCount = 4 };
        var bytes = Bytes(RoomMessages.Welcome.For(2, 9, s).Write);
        Assert.Equal(Hex("02 09 01 04 06 03 FFFFFF3F 04"), bytes);
        var back = RoomMessages.Welcome.Read(new MessageReader(bytes)).Settings();
        Assert.Equal((0, 1, 4, 6, 3, 0x3FFFFFFF, 4), (back.Bots, back.DirtLevel, back.PowerCores, back.BuildMinutes, back.Laps, back.Modules, back.ModuleCount));
    }

    [Fact]
    public void The_settings_message_is_the_ten_bytes_of_its_fields_with_bots_first()
    {
        // A mask of -1 has all 32 bits set and must survive as FFFFFFFF. Five single bytes, the
        // four of the mask and one for the count make ten.
        var s = new RoomSettings { Bots = 7, DirtLevel = 2, PowerCores = 4, BuildMinutes = 5, Laps = 3, Modules = -1, ModuleCount = 12 };
        var bytes = Bytes(w => RoomMessages.WriteSettings(w, s));
        Assert.Equal(Hex("07 02 04 05 03 FFFFFFFF 0C"), bytes);
        var back = RoomMessages.ReadSettings(new MessageReader(bytes));
        Assert.Equal(s.ToJson(), back.ToJson());
    }

    [Fact]
    public void A_room_state_with_every_garage_empty_has_the_length_and_bytes_of_its_fields()
    {
        var room = new RoomMessages.RoomState
        {
            Phase = 1,
            TimeLeft = 2.5f,
            RaceStart = 0,
            EndsIn = -1,
            Seed = 123456,
            Dirt = 1,
            Laps = 3,
            Cores = 4,
            Build = 5,
            Bots = 7,
            Modules = -1,
            ModuleCount = 2,
            Plan = [4, 17],
            Votes = [0b101],
            Host = 255,
            Code = "AB",
        };
        var bytes = Bytes(room.Write);
        // 46 bytes are there whatever the plan and code hold, given eight empty garages at one
        // zero byte each. Each plan entry adds two bytes, itself and its votes, and each letter of
        // the code adds two.
        Assert.Equal(46 + 2 * 2 + 2 * 2, bytes.Length);
        // Plan and votes are interleaved after their count: 02, then 04 with votes 05, then 11
        // (17) with votes 00, because the vote list has only one entry.
        Assert.Equal(Hex(
            "01" + "00002040" + "0000000000000000" + "000080BF" + "40E20100" + "01 03 04 05 07" + "FFFFFFFF" + "02"
            + "02 04 05 11 00" + "FF" + "02000000 4100 4200" + "08" + "00 00 00 00 00 00 00 00"), bytes);
    }

    [Fact]
    public void A_present_garage_carries_its_thirteen_fields_and_reads_back()
    {
        // 249 and 255 lie above the signed byte range, so they show that the version and grid are
        // read back as unsigned bytes. The ë takes one UTF-16 unit, which keeps the name's count
        // at 3.
        var slot = new RoomMessages.SlotState("Zoë", 3, Bot: false, Ready: true, Out: true, DesignVersion: 249, Grid: 255,
            Racing: true, Place: 2, Lap: 1, Finished: false, Time: 1.5f, BestLap: 0.5f);
        var bytes = Bytes(slot.Write);
        Assert.Equal(Hex("03000000 5A00 6F00 EB00" + "03 00 01 01 F9 FF 01 02 01 00" + "0000C03F" + "0000003F"), bytes);
        Assert.Equal(slot, RoomMessages.SlotState.Read(new MessageReader(bytes)));

        // The empty garages on both sides show that a null keeps its place and that reading goes
        // on at the right byte after it.
        var room = new RoomMessages.RoomState { Plan = [1, 2, 3], Votes = [], Slots = [null, slot, null] };
        var state = RoomMessages.RoomState.Read(new MessageReader(Bytes(room.Write)));
        Assert.Equal([1, 2, 3], state.Plan);
        // Votes past the end of the list go out as 0.
        Assert.Equal([0, 0, 0], state.Votes);
        Assert.Equal(3, state.Slots.Length);
        Assert.Equal(slot, state.Slots[1]);
        Assert.Null(state.Slots[2]);
    }

    [Fact]
    public void A_pose_is_fifty_four_bytes_in_field_order_and_reads_back_bit_for_bit()
    {
        // Two single bytes, an 8-byte time, 12 bytes of position, 16 of rotation with W last, 12
        // of velocity and 4 of steering add up to 54.
        var pose = new CarState(3, 7, 1.5, new Vector3(1, 2, -1), Quaternion.Identity, new Vector3(0, 0, 0.5f), -0.25f);
        var bytes = Bytes(pose.Write);
        Assert.Equal(Hex("03 07 000000000000F83F 0000803F 00000040 000080BF 00000000 00000000 00000000 0000803F"
            + "00000000 00000000 0000003F 000080BE"), bytes);
        Assert.Equal(CarState.Size, bytes.Length);

        // Random bytes include NaN patterns and senseless values. Comparing bytes proves that Read
        // and Write neither clamp nor normalize; judging a pose is left to IsSound. The fixed seed
        // repeats the same 200 poses on each run.
        var random = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            var raw = new byte[CarState.Size];
            random.NextBytes(raw);
            var read = CarState.Read(new MessageReader(raw));
            Assert.Equal(raw, Bytes(read.Write));
        }
    }

    [Fact]
    public void The_cars_message_without_cars_is_the_single_byte_zero_and_a_short_one_adds_no_pose()
    {
        Assert.Equal([0], Bytes(w => RoomMessages.WriteCars(w, [])));
        var two = Bytes(w => RoomMessages.WriteCars(w, [default, default]));
        Assert.Equal(1 + 2 * CarState.Size, two.Length);
        var poses = new List<CarState>();
        // One byte short of 109 still holds the whole first pose, yet the list must stay empty: a
        // caller never gets part of a message.
        Assert.Throws<MessageReadException>(() => RoomMessages.ReadCars(new MessageReader(two.AsMemory(0, two.Length - 1)), poses));
        Assert.Empty(poses);
    }

    /// <summary>
    /// A rotation of four zeros has no direction and is refused, while one of length 0.7071 passes,
    /// so unit length is not required.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 1f, 0f, true)]
    [InlineData(0f, float.PositiveInfinity, 1f, 0f, true)]
    [InlineData(0f, 0f, float.NaN, 0f, true)]
    [InlineData(0f, 0f, 1f, float.NaN, true)]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(0f, 0f, 1f, 0f, false)]
    [InlineData(100f, -3f, 0.7071f, 0.3f, false)]
    public void A_pose_with_a_non_finite_number_or_a_zero_rotation_is_not_sound(float x, float speed, float w, float steer, bool broken)
    {
        var pose = new CarState(0, 0, 1, new Vector3(x, 0, 0), new Quaternion(0, 0, 0, w), new Vector3(0, 0, speed), steer);
        Assert.Equal(!broken, pose.IsSound);
        // On the rows that are otherwise sound, these two show that a NaN in the time or in one
        // rotation component is enough to fail the pose.
        Assert.False((pose with { Time = double.NaN }).IsSound);
        Assert.False((pose with { Rotation = new Quaternion(float.NaN, 0, 0, 1) }).IsSound);
    }

    [Fact]
    public void Texts_are_a_count_of_utf16_units_then_the_units_and_the_other_fields_are_little_endian()
    {
        Assert.Equal(Hex("00000000"), Bytes(w => w.WriteText("")));
        // One character outside the basic plane is two units, D83D and DE97, so the count is 2 and
        // not 1.
        Assert.Equal(Hex("02000000 3DD8 97DE"), Bytes(w => w.WriteText("\U0001F697")));
        Assert.Equal(Hex("03000000 010203"), Bytes(w => w.WriteBytes([1, 2, 3])));
        Assert.Equal(Hex("FEFFFFFF"), Bytes(w => w.WriteInt(-2)));
        Assert.Equal(Hex("182D4454FB210940"), Bytes(w => w.WriteDouble(Math.PI)));
    }

    [Fact]
    public void A_writer_refuses_to_grow_past_the_largest_message()
    {
        using var w = NetProtocol.Writer(16);
        // The 4-byte count and MaxMessage - 8 bytes leave exactly 4 free, which the int fills. The
        // limit itself is therefore allowed and only the next byte throws.
        w.WriteBytes(new byte[NetProtocol.MaxMessage - 8]);
        w.WriteInt(1);
        Assert.Equal(NetProtocol.MaxMessage, w.Length);
        Assert.Throws<MessageOverflowException>(() => w.WriteByte(0));
    }

    /// <summary>
    /// The counts are -1, the smallest int, and 5 units where only 2 follow. Doubling the smallest
    /// int to get a byte length wraps to 0 in 32 bits, so the count itself has to be checked.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFF 4100")]
    [InlineData("00000080")]
    [InlineData("05000000 4100 4200")]
    public void A_text_count_larger_than_the_message_is_a_read_error(string hex)
    {
        Assert.Throws<MessageReadException>(() => new MessageReader(Hex(hex)).ReadText());
    }

    /// <summary>
    /// FFFFFF7F is the largest int: adding a read position to it would overflow to a negative
    /// number and could slip past a bounds check. The last row asks for 2 bytes and has 1.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFF")]
    [InlineData("00000080 01")]
    [InlineData("FFFFFF7F 01")]
    [InlineData("02000000 01")]
    public void A_byte_count_negative_or_larger_than_the_message_is_a_read_error(string hex)
    {
        Assert.Throws<MessageReadException>(() => new MessageReader(Hex(hex)).ReadBytes());
    }

    [Fact]
    public void Every_truncation_and_thousands_of_random_messages_give_a_read_error_or_a_message_never_another_fault()
    {
        var readers = new (string Name, Action<MessageReader> Read)[]
        {
            (NetProtocol.Welcome, r => RoomMessages.Welcome.Read(r)),
            (NetProtocol.Room, r => RoomMessages.RoomState.Read(r)),
            (NetProtocol.Design, r => RoomMessages.DesignOf.Read(r)),
            (NetProtocol.Cars, r => RoomMessages.ReadCars(r, [])),
            (NetProtocol.ColorAsk, r => RoomMessages.ColorAsk.Read(r)),
            (NetProtocol.Notice, r => r.ReadText()),
            (NetProtocol.Testing, r => RoomMessages.Testing.Read(r)),
            (NetProtocol.MyDesign, r => r.ReadBytes()),
            (NetProtocol.MyCar, r => CarState.Read(r)),
            (NetProtocol.Settings, r => RoomMessages.ReadSettings(r)),
            (NetProtocol.ColorReply, r => RoomMessages.ColorReply.Read(r)),
            (NetProtocol.Admin, r => RoomMessages.Admin.Read(r)),
            (NetProtocol.Vote, r => RoomMessages.Vote.Read(r)),
        };
        var full = new RoomMessages.RoomState
        {
            Plan = [1, 2],
            Code = "WXYZ",
            Slots = [new RoomMessages.SlotState("Ann", 1, false, false, false, 0, 255, false, 0, 0, false, 0, 0), null],
        };
        var sample = Bytes(full.Write);
        // No proper prefix may read as a whole room state, so the message can have no optional
        // tail.
        for (int cut = 0; cut < sample.Length; cut++)
            Assert.Throws<MessageReadException>(() => RoomMessages.RoomState.Read(new MessageReader(sample.AsMemory(0, cut))));

        var random = new Random(2024);
        foreach (var (name, read) in readers)
        {
            for (int i = 0; i < 500; i++)
            {
                var data = new byte[random.Next(0, 80)];
                random.NextBytes(data);
                // Random bytes may happen to form a valid message, so a normal return is fine too.
                // Any other exception, such as an index or memory fault, escapes the catch and
                // fails the test. Lengths run from 0 to 79.
                try { read(new MessageReader(data)); }
                catch (MessageReadException) { }
            }
        }
    }
}
