namespace MergeBattle.Desktop.Tests;

public class NativeHeapTests
{
    [Theory]
    // Two frame buffers and a megabyte: 540 x 960 keeps about 5 MB, 1080 x 1920 about 17 MB.
    [InlineData(540, 960, 2L * 540 * 960 * 4 + (1 << 20))]
    [InlineData(1080, 1920, 2L * 1080 * 1920 * 4 + (1 << 20))]
    // Never below a few megabytes for a small window, never above the C library's own cap.
    [InlineData(180, 320, 4L << 20)]
    [InlineData(0, 0, 4L << 20)]
    [InlineData(3840, 2160, 32L << 20)]
    public void The_kept_top_follows_the_window(int width, int height, long expected) =>
        Assert.Equal(expected, NativeHeap.TopFor(width, height));
}
