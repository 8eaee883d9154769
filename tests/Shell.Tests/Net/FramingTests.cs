/*
 * Exercises FrameSplitter, which cuts a byte stream into frames led by a two-byte length, high
 * byte first. Split feeds in one chunk and returns only the payloads released by that call; an
 * unfinished tail stays in the splitter, so the order of calls matters.
 */
using Kelvane;

namespace Shell.Tests.Net;

public sealed class FramingTests
{
    private static List<byte[]> Split(FrameSplitter s, params byte[] bytes)
    {
        var got = new List<byte[]>();
        s.OnReceive(bytes, got.Add);
        return got;
    }

    [Fact]
    public void An_empty_frame_at_the_end_of_the_data_waits_for_more_bytes()
    {
        var s = new FrameSplitter();
        Assert.Empty(Split(s, 0, 0));
        Assert.Equal(2, s.Pending);
        // the next bytes release it, ahead of what follows
        var got = Split(s, 0, 1, 7);
        Assert.Equal(2, got.Count);
        Assert.Empty(got[0]);
        Assert.Equal(new byte[] { 7 }, got[1]);
        Assert.Equal(0, s.Pending);
        // inside the data an empty frame is delivered at once
        got = Split(s, 0, 0, 0, 1, 8);
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void Only_the_unread_tail_is_kept_and_a_reset_forgets_it()
    {
        var s = new FrameSplitter();
        var big = FrameSplitter.Frame(new byte[65535]);
        Assert.Empty(Split(s, big[..40000]));
        // The whole frame is 65537 bytes with its header, so 25537 are still to come.
        Assert.Equal(40000, s.Pending);
        Assert.Single(Split(s, big[40000..]));
        Assert.Equal(0, s.Pending);
        // The header announces nine bytes and one arrives; without the reset, the next chunk would
        // be taken as the rest of that payload.
        Assert.Empty(Split(s, 0, 9, 1));
        s.Reset();
        Assert.Equal(0, s.Pending);
        Assert.Equal(new byte[] { 5 }, Split(s, 0, 1, 5)[0]);
    }

    [Fact]
    public void Frame_refuses_a_payload_the_length_field_cannot_hold()
    {
        Assert.Equal(new byte[] { 0xFF, 0xFF }, FrameSplitter.Frame(new byte[65535])[..2]);
        Assert.Throws<ArgumentException>(() => FrameSplitter.Frame(new byte[65536]));
    }
}
