namespace Nimbrel.Engine;

/// <summary>Points in a runtime's start where registered hooks run, each once.</summary>
public enum RuntimeHookStage
{
    /// <summary>First of all: process-wide caches are emptied here.</summary>
    SubsystemRegistration,

    /// <summary>Before the first scene is built.</summary>
    BeforeFirstSceneLoad,

    /// <summary>After the first scene has been built.</summary>
    AfterFirstSceneLoad,
}
