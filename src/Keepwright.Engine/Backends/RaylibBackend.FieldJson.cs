using Keepwright.Engine.Storage;

namespace Keepwright.Engine.Backends;

public sealed partial class RaylibBackend
{
    // Raylib's structs are GPU and device handles, never saved state; every one of them comes through this
    // backend, so the rule is in place before the first exists
    static RaylibBackend() => FieldJson.LeaveOut(t => t.Assembly == typeof(Raylib_cs.Raylib).Assembly);
}
