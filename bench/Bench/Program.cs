/*
 * Runs the benchmark named by the first argument, passes it the remaining arguments and returns
 * its result as the process's exit code. With no argument it acts as for `all`, and an unknown
 * name prints the usage and returns 2.
 */
namespace MergeBattle.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        var rest = args.Length > 1 ? args[1..] : [];
        switch (which)
        {
            case "frame-loop": return FrameLoopBench.Run(rest);
            case "battle": return BattleBench.Run(rest);
            case "board-drag": return BoardDragBench.Run(rest);
            case "scale": return ScaleBench.Run(rest);
            case "profile": return ScaleBench.Profile(rest);
            case "setup": return SetupBench.Run(rest);
            case "window": return WindowBench.Run(rest);
            case "reload": return ReloadBench.Run(rest);
            case "soak": return SoakBench.Run(rest);
            case "tools": return ToolsBench.Run(rest);
            case "memory": return MemoryBench.Run(rest);
            // A failure does not stop the run: the benchmarks go one after another, and the first
            // non-zero result in that order is returned. ScaleBench gets an empty list, as it
            // returns 2 on options it does not know.
            case "all":
                var a = FrameLoopBench.Run(rest);
                var b = BattleBench.Run(rest);
                var c = BoardDragBench.Run(rest);
                var d = ScaleBench.Run([]);
                var e = WindowBench.Run([]);
                return a != 0 ? a : b != 0 ? b : c != 0 ? c : d != 0 ? d : e;
            default:
                Console.Error.WriteLine("usage: Bench [frame-loop|battle|board-drag|scale|profile|setup|reload|soak [GAMES]|window|memory|tools|all]");
                return 2;
        }
    }
}
