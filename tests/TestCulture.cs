using System.Globalization;
using System.Runtime.CompilerServices;

namespace Rodovia.Tests;

/// <summary>
/// The tests' machine speaks Portuguese, the game's home language: a game run inside the tests (the command
/// line, in process) then starts in the language every other test's texts are read in, whatever the locale
/// of the machine that runs the suite. The language tables are shared by the whole process.
/// </summary>
internal static class TestCulture
{
    [ModuleInitializer]
    internal static void PortugueseSystem() => CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.GetCultureInfo("pt-BR");
}
