namespace MergeBattle.Bench;

public static class BattleBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("BattleBench: not written yet");
        return 1;
    }
}
