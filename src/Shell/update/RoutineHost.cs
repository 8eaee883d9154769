using Engine.Scene;

namespace Version;

/// <summary>Runs the update check's routines when the boot component is not there (a script-made check, tests).</summary>
internal sealed class RoutineHost : Component
{
}
