/*
 * Checks that LibrarySymbols.ReadSymbols finds named functions in a native library from nothing
 * but the file's bytes. The answer is matched to the wanted names by position: a value other than
 * 0 for a function that is there, 0 for one that is not, and null when no symbols can be read. The
 * libraries are expected in the raylib-natives folder beside the test binaries.
 */
using Rollway.Platform.Backends.Raylib;

namespace Rollway.Platform.Tests;

public sealed class LibrarySymbolsTests
{
    /// <summary>
    /// The order counts: the first three names must be found and the last must not, which is what
    /// values[..3] and values[3] rely on.
    /// </summary>
    private static readonly string[] Wanted = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "NoSuchFunction"];

    [Theory]
    [InlineData("linux-x64/native/libraylib.so")]
    [InlineData("osx-arm64/native/libraylib.dylib")]
    [InlineData("osx-x64/native/libraylib.dylib")]
    public void The_raylib_of_linux_and_macos_carries_the_glfw_functions_that_the_mouse_buttons_are_heard_through(string file)
    {
        var values = LibrarySymbols.ReadSymbols(File.ReadAllBytes(Native(file)), Wanted);
        Assert.NotNull(values);
        Assert.All(values[..3], v => Assert.NotEqual(0UL, v));
        Assert.Equal(0UL, values[3]);
        // Three different values rule out a reader that gives the same entry for whatever name it
        // is asked.
        Assert.Equal(3, values[..3].Distinct().Count());
    }

    [Theory]
    [InlineData("linux-x64/native/libraylib.so", "glfwWaitEventsTimeout glfwPostEmptyEvent glfwSetWindowRefreshCallback glfwGetX11Display glfwGetGLXWindow glfwGetX11Window")]
    [InlineData("osx-arm64/native/libraylib.dylib", "glfwWaitEventsTimeout glfwPostEmptyEvent glfwSetWindowRefreshCallback")]
    [InlineData("osx-x64/native/libraylib.dylib", "glfwWaitEventsTimeout glfwPostEmptyEvent glfwSetWindowRefreshCallback")]
    public void The_raylib_of_linux_and_macos_carries_the_glfw_functions_that_the_window_sleeps_wakes_and_shows_its_changes_through(string file, string names)
    {
        var wanted = names.Split(' ');
        var values = LibrarySymbols.ReadSymbols(File.ReadAllBytes(Native(file)), wanted);
        Assert.NotNull(values);
        Assert.All(values, v => Assert.NotEqual(0UL, v));
        Assert.Equal(wanted.Length, values.Distinct().Count());
    }

    [Fact]
    public void A_windows_library_and_a_file_cut_short_give_no_symbols_and_never_throw()
    {
        Assert.Null(LibrarySymbols.ReadSymbols(File.ReadAllBytes(Native("win-x64/native/raylib.dll")), Wanted));
        var elf = File.ReadAllBytes(Native("linux-x64/native/libraylib.so"));
        var macho = File.ReadAllBytes(Native("osx-arm64/native/libraylib.dylib"));
        // The cuts at 64 and 32 bytes leave just the ELF and Mach-O headers. A longer piece may
        // still yield real values for the first three names, but the missing function must stay 0.
        foreach (var cut in new[] { elf[..64], elf[..(elf.Length / 2)], macho[..32], macho[..4096] })
            Assert.True(LibrarySymbols.ReadSymbols(cut, Wanted) is null or [0, 0, 0, 0] or [_, _, _, 0]);
    }

    private static string Native(string file) => Path.Combine(AppContext.BaseDirectory, "raylib-natives", file);
}
