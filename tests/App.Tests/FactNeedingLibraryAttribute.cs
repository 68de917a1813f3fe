using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>A test that needs a native library a machine with only the .NET SDK lacks (the X client library, say):
/// where it cannot be loaded the test is skipped and says what to install. <c>.ci/run</c> installs it and sets
/// <c>TESTS_REQUIRE_LIBRARIES=1</c>, under which nothing is skipped, so CI always runs these.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FactNeedingLibraryAttribute : FactAttribute
{
    public FactNeedingLibraryAttribute(string library, string package)
    {
        if (Environment.GetEnvironmentVariable("TESTS_REQUIRE_LIBRARIES") == "1") return;
        if (NativeLibrary.TryLoad(library, out var handle)) NativeLibrary.Free(handle);
        else Skip = $"needs {library}, which is not installed here (Debian and Ubuntu: {package})";
    }
}
