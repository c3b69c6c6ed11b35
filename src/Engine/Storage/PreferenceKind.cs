/*
 * Tags each stored value's type, which typed reads and section writing check.
 */
namespace Nimbrel.Engine.Storage;

internal enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}
