using System;
using Xunit;

namespace NimbrelGame.Desktop.Tests;

/// <summary>A fact that needs OpenAL's silent device (ALSOFT_DRIVERS=null, as .ci/run sets); skipped otherwise,
/// because on a developer's machine the real speakers would play.</summary>
public sealed class NullAudioDriverFactAttribute : FactAttribute
{
    public NullAudioDriverFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") != "null")
            Skip = "Needs ALSOFT_DRIVERS=null (OpenAL's silent device).";
    }
}
