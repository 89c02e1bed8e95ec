/*
 * Tests handing the resident code pages of compiler libraries back to the system. The first test
 * feeds a fixed memory map, in the format of Linux's smaps, to the function that picks the
 * mappings. The second releases the pages of the running test process itself, then makes the
 * runtime compile something new to show that it still can.
 */
using System.Reflection.Emit;

namespace MergeBattle.Desktop.Tests;

public class IdleCodePagesTests
{
    /// <summary>
    /// Each entry tries one rule. The second libLLVM mapping is not executable, libc is no
    /// compiler, and the last has no file, so none of these is listed. The deleted library is
    /// listed, with the suffix kept in its path.
    /// </summary>
    private const string Smaps = """
        7fb88f200000-7fb89597c000 r-xp 00000000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Size:             108016 kB
        Rss:               46908 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me sd
        7fb89597d000-7fb89619b000 r--p 0677c000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:                8292 kB
        Anonymous:          8292 kB
        7fc000000000-7fc000400000 r-xp 00000000 fe:00 1000                       /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/libclrjit.so
        Rss:                4400 kB
        Anonymous:             4 kB
        7fc100000000-7fc100400000 r-xp 00000000 fe:00 1001                       /usr/lib/x86_64-linux-gnu/libLLVMish.so (deleted)
        Rss:                 100 kB
        Anonymous:             0 kB
        7fc200000000-7fc200400000 r-xp 00000000 fe:00 1002                       /usr/lib/x86_64-linux-gnu/libc.so.6
        Rss:                1600 kB
        Anonymous:             0 kB
        7fc300000000-7fc300400000 rw-p 00000000 00:00 0
        Rss:                9000 kB
        Anonymous:          9000 kB
        """;

    [Fact]
    public void Only_the_compilers_code_mappings_are_listed_with_their_private_pages()
    {
        // Sizes come out in bytes although the map gives kB: 46908 becomes 46908 × 1024, and the 4
        // kB of private pages become 4096.
        var found = IdleCodePages.CodeMappings(Smaps.Split('\n'));
        Assert.Equal(
            [
                new IdleCodePages.Mapping(0x7fb88f200000, 0x7fb89597c000, "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 46908L * 1024, 0),
                // A breakpoint written into the code makes a private page: this mapping must be left alone.
                new IdleCodePages.Mapping(0x7fc000000000, 0x7fc000400000, "/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/libclrjit.so", 4400L * 1024, 4096),
                new IdleCodePages.Mapping(0x7fc100000000, 0x7fc100400000, "/usr/lib/x86_64-linux-gnu/libLLVMish.so (deleted)", 100L * 1024, 0),
            ],
            found);
    }

    [Fact]
    public void The_runtime_still_compiles_and_runs_new_code_after_its_compiler_is_handed_back()
    {
        // The memory map under /proc exists only on Linux; elsewhere the test passes without
        // checking.
        if (!OperatingSystem.IsLinux()) return;
        // Reads the map afresh on each call, so the same sum can be taken before and after the
        // release.
        static long Resident() => IdleCodePages.CodeMappings(File.ReadLines("/proc/self/smaps")).Where(m => m.Path.EndsWith("libclrjit.so")).Sum(m => m.Resident);
        // Must be read before the release, or there is nothing to compare with.
        var before = Resident();
        var released = IdleCodePages.Release();
        // Less than a megabyte resident is left as it is: then there is nothing to see.
        if (before < 1 << 20) return;
        Assert.True(released > 0);
        Assert.True(Resident() < before);
        // A method never compiled before: the compiler's pages come back from the file.
        var method = new DynamicMethod("Twice", typeof(int), [typeof(int)]);
        // The body multiplies its argument by two. It is built at run time, so no code compiled
        // ahead can stand in for it.
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4_2);
        il.Emit(OpCodes.Mul);
        il.Emit(OpCodes.Ret);
        // The call needs machine code for the method, so the compiler has to run after its pages
        // were released; 21 must give 42.
        Assert.Equal(42, ((Func<int, int>)method.CreateDelegate(typeof(Func<int, int>)))(21));
    }
}
