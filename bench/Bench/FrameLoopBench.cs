namespace MergeBattle.Bench;

public static class FrameLoopBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("FrameLoopBench: not written yet");
        return 1;
    }
}
