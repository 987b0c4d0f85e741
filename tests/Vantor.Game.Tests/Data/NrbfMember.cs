/*
 * Describes one member for the class records of NrbfFixtureWriter, with a factory per supported
 * type so that type codes and class details agree.
 */
namespace Vantor.Game.Tests.Data;

/// <summary>A member's name and type information as a class record declares it.</summary>
internal readonly record struct NrbfMember(string Name, byte BinaryType, byte PrimitiveType = 0, string? ClassName = null, int LibraryId = 0)
{
    public static NrbfMember Boolean(string name) => new(name, 0, 1);

    public static NrbfMember Int32(string name) => new(name, 0, 8);

    public static NrbfMember Single(string name) => new(name, 0, 11);

    /// <summary>
    /// Strings need no primitive code or class details, so the defaults stay.
    /// </summary>
    public static NrbfMember String(string name) => new(name, 1);

    public static NrbfMember Class(string name, string className, int libraryId) => new(name, 4, 0, className, libraryId);
}
