namespace Curbside.Tests.State;

public sealed class TinyDiskTests
{
    // A process started elsewhere in the run while the filler was open holds a copy of its handle
    // until it has started; freeing the disk must not wait for that copy to close.
    [DiskFact]
    public void Freeing_gives_the_room_back_while_another_handle_to_the_filler_is_open()
    {
        using var disk = new TinyDisk();
        disk.Fill();
        using var held = new FileStream(disk.File("filler"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        disk.Free();

        File.WriteAllBytes(disk.File("after"), new byte[64 * 1024]);
        Assert.Equal(64 * 1024, new FileInfo(disk.File("after")).Length);
    }
}
