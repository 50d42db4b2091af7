namespace Engine.MonoGame.Tests;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1040, 1280, 720)] // room enough: the size asked for
    [InlineData(1280, 720, 1280, 720, 1280, 720)] // exactly the screen (no window frame)
    [InlineData(1280, 720, 1366, 688, 1222, 688)] // a laptop with a task bar and a title bar: height decides
    [InlineData(1280, 720, 1024, 728, 1024, 576)] // a narrow screen: width decides
    [InlineData(1280, 720, 200, 100, 320, 180)] // never below the smallest window
    [InlineData(1280, 720, 0, 0, 1280, 720)] // the screen unknown
    [InlineData(100, 50, 1920, 1080, 320, 180)] // a setting below the smallest window
    public void The_window_keeps_its_shape_and_shrinks_to_fit_the_screen(int width, int height, int roomW, int roomH, int w, int h)
    {
        var fitted = WindowSize.Fit(width, height, roomW, roomH);

        Assert.Equal((w, h), fitted);
    }
}
