/*
 * Turns metadata types into strings for the signature decoder, which calls the provider methods
 * from the innermost type outward, each wrapping the name it is given. IlCalls uses it for
 * parameters, type arguments and owning types. PlatformDependentCalls compares these strings with
 * fixed lists, so a change of spelling here makes its rules stop matching without an error.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Vantor.Game.Tests.RunPath;

/// <summary>Names the types in metadata signatures as "Namespace.Type", generic types by their definition ("System.Numerics.Vector`1").</summary>
internal sealed class SignatureNames(MetadataReader reader) : ISignatureTypeProvider<string, object?>
{
    /// <summary>
    /// Signatures store these types as codes rather than references, so they are spelled out to
    /// match the names that NameOf gives for owners, such as "System.Single". Void is the one code
    /// left for the default.
    /// </summary>
    public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode switch
    {
        PrimitiveTypeCode.Boolean => "System.Boolean",
        PrimitiveTypeCode.Byte => "System.Byte",
        PrimitiveTypeCode.SByte => "System.SByte",
        PrimitiveTypeCode.Char => "System.Char",
        PrimitiveTypeCode.Int16 => "System.Int16",
        PrimitiveTypeCode.UInt16 => "System.UInt16",
        PrimitiveTypeCode.Int32 => "System.Int32",
        PrimitiveTypeCode.UInt32 => "System.UInt32",
        PrimitiveTypeCode.Int64 => "System.Int64",
        PrimitiveTypeCode.UInt64 => "System.UInt64",
        PrimitiveTypeCode.Single => "System.Single",
        PrimitiveTypeCode.Double => "System.Double",
        PrimitiveTypeCode.IntPtr => "System.IntPtr",
        PrimitiveTypeCode.UIntPtr => "System.UIntPtr",
        PrimitiveTypeCode.Object => "System.Object",
        PrimitiveTypeCode.String => "System.String",
        PrimitiveTypeCode.TypedReference => "System.TypedReference",
        _ => "System.Void",
    };

    public string GetTypeFromDefinition(MetadataReader metadata, TypeDefinitionHandle handle, byte rawTypeKind) => NameOf(handle);

    public string GetTypeFromReference(MetadataReader metadata, TypeReferenceHandle handle, byte rawTypeKind) => NameOf(handle);

    /// <summary>
    /// Decoding calls back into this same provider, so a constructed type comes out by the same
    /// naming rules.
    /// </summary>
    public string GetTypeFromSpecification(MetadataReader metadata, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
        reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    /// <summary>
    /// Type arguments are dropped: Vector&lt;float&gt; and Vector&lt;int&gt; both become
    /// "System.Numerics.Vector`1", the form the rules look for.
    /// </summary>
    public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => genericType;

    public string GetSZArrayType(string elementType) => elementType + "[]";

    /// <summary>
    /// The rank is ignored, so arrays of two and of three dimensions get the same name.
    /// </summary>
    public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[,]";

    /// <summary>
    /// Parameters passed by ref, in and out look alike: an int becomes "System.Int32&amp;" for
    /// each.
    /// </summary>
    public string GetByReferenceType(string elementType) => elementType + "&";

    public string GetPointerType(string elementType) => elementType + "*";

    public string GetPinnedType(string elementType) => elementType;

    /// <summary>
    /// Custom modifiers are left out, so they cannot keep a parameter from matching its plain type
    /// name.
    /// </summary>
    public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

    /// <summary>
    /// Parameters stay as positions, since no generic context is supplied: "!0" is the type's first
    /// and "!!0" the method's first.
    /// </summary>
    public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;

    public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;

    public string GetFunctionPointerType(MethodSignature<string> signature) => "method*";

    /// <summary>The full name of a type in this assembly, nested types after a '/'.</summary>
    public string NameOf(TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        var declaring = type.GetDeclaringType();
        string name = reader.GetString(type.Name);
        // A nested type has its namespace on the outermost type only, so the name is built from
        // the outside in, as "Space.Outer/Inner".
        return declaring.IsNil ? Join(reader.GetString(type.Namespace), name) : NameOf(declaring) + "/" + name;
    }

    /// <summary>The full name of a type that another assembly defines.</summary>
    public string NameOf(TypeReferenceHandle handle)
    {
        var type = reader.GetTypeReference(handle);
        string name = reader.GetString(type.Name);
        // For a nested type the scope is the enclosing type's reference. Otherwise the scope is
        // left out of the name, so a type reads the same whichever assembly it is referenced
        // through.
        return type.ResolutionScope.Kind == HandleKind.TypeReference
            ? NameOf((TypeReferenceHandle)type.ResolutionScope) + "/" + name
            : Join(reader.GetString(type.Namespace), name);
    }

    /// <summary>The name of the type that owns a member: a definition, a reference or an instantiation.</summary>
    public string NameOf(EntityHandle handle) => handle.Kind switch
    {
        HandleKind.TypeDefinition => NameOf((TypeDefinitionHandle)handle),
        HandleKind.TypeReference => NameOf((TypeReferenceHandle)handle),
        HandleKind.TypeSpecification => GetTypeFromSpecification(reader, null, (TypeSpecificationHandle)handle, 0),
        _ => "?",
    };

    /// <summary>
    /// A type in the global namespace gets no leading dot.
    /// </summary>
    private static string Join(string space, string name) => space.Length == 0 ? name : space + "." + name;

    /// <summary>Reads a token's handle out of IL.</summary>
    public static EntityHandle Token(int token) => MetadataTokens.EntityHandle(token);
}
