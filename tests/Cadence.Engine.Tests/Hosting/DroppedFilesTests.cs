/*
 * Checks that files dropped in separate calls are gathered into one FilesDropped notification,
 * raised by the next step and not repeated by the one after.
 */
namespace Cadence.Engine.Tests.Hosting;

public sealed class DroppedFilesTests
{
    [Fact]
    public void Files_dropped_between_frames_are_told_once_at_the_start_of_the_next_frame_in_the_order_they_came()
    {
        var host = new HeadlessHost();
        var heard = new List<(long Frame, string[] Paths)>();
        // Copying the paths keeps the record independent of the list passed in.
        host.Runtime.FilesDropped += paths => heard.Add((host.FrameCount, [.. paths]));

        host.DropFiles("/a/one.wav");
        host.DropFiles("/b/two.ogg", "/c/three.mp3");
        Assert.Empty(heard);

        host.Step();
        host.Step();

        var told = Assert.Single(heard);
        Assert.Equal(["/a/one.wav", "/b/two.ogg", "/c/three.mp3"], told.Paths);
        Assert.Equal(0, told.Frame);
    }
}
