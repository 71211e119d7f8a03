namespace Keepwright.Engine.Storage;

/// <summary>Marks a non-public field that <see cref="FieldJson"/> writes and reads like a public one.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>
/// Hooks that <see cref="FieldJson"/> calls on an object: <see cref="OnBeforeSerialize"/> just before its
/// fields are written, <see cref="OnAfterDeserialize"/> once all of its fields have been read.
/// </summary>
public interface ISerializationHooks
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
