/*
 * Gathers the types and methods defined in one assembly that handles and signatures refer to, in
 * the sets Types and Methods. Entity follows a handle by its kind and gives any signature to the
 * metadata decoder with this object as provider; the decoder then calls back
 * GetTypeFromDefinition, which fills Types. The sets grow until Clear, so FolderGraph clears them,
 * feeds in what one type or method names, and reads them before the next clear. Calls between two
 * clears must use the same MetadataReader, since a handle has meaning only within its own
 * metadata.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Deps;

/// <summary>Collects the assembly's own types and methods that a handle or a signature names.</summary>
internal sealed class HandleCollector : ISignatureTypeProvider<bool, object?>
{
    public HashSet<TypeDefinitionHandle> Types { get; } = new();

    public HashSet<MethodDefinitionHandle> Methods { get; } = new();

    public void Clear()
    {
        Types.Clear();
        Methods.Clear();
    }

    /// <summary>
    /// Kinds without a case, such as a TypeReference to another assembly's type, add nothing.
    /// Wrapped handles are unwrapped by recursion until a definition is reached.
    /// </summary>
    public void Entity(MetadataReader md, EntityHandle handle)
    {
        if (handle.IsNil)
        {
            return;
        }
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                Types.Add((TypeDefinitionHandle)handle);
                break;
            case HandleKind.TypeSpecification:
                md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                break;
            case HandleKind.MethodDefinition:
                Methods.Add((MethodDefinitionHandle)handle);
                break;
            case HandleKind.FieldDefinition:
                var field = (FieldDefinitionHandle)handle;
                // A field counts as a use of the type that declares it; the field's own type is
                // collected when that declaring type is read.
                Types.Add(md.GetFieldDefinition(field).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var member = md.GetMemberReference((MemberReferenceHandle)handle);
                // For a member of a generic instance such as Box<Item>.Add, the parent is a type
                // specification, so this call finds Box and Item; the signature below adds the
                // parameter and return types.
                Entity(md, member.Parent);
                if (member.GetKind() == MemberReferenceKind.Method)
                {
                    member.DecodeMethodSignature(this, null);
                }
                else
                {
                    member.DecodeFieldSignature(this, null);
                }
                break;
            case HandleKind.MethodSpecification:
                var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                // Two parts are needed here: the generic method itself, then its type arguments,
                // which only the specification's signature holds.
                Entity(md, spec.Method);
                spec.DecodeSignature(this, null);
                break;
            case HandleKind.StandaloneSignature:
                var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                if (sig.GetKind() == StandaloneSignatureKind.LocalVariables)
                {
                    sig.DecodeLocalSignature(this, null);
                }
                else
                {
                    sig.DecodeMethodSignature(this, null);
                }
                break;
        }
    }

    public void MethodSignature(MetadataReader md, BlobHandle blob) =>
        new SignatureDecoder<bool, object?>(this, md, null).DecodeMethodSignature(ref Reader(md, blob));

    public void FieldSignature(MetadataReader md, BlobHandle blob) =>
        new SignatureDecoder<bool, object?>(this, md, null).DecodeFieldSignature(ref Reader(md, blob));

    public void Attributes(MetadataReader md, CustomAttributeHandleCollection attributes)
    {
        foreach (var a in attributes)
        {
            // Only the constructor is followed, which leads to the attribute's type; the argument
            // values are not decoded.
            Entity(md, md.GetCustomAttribute(a).Constructor);
        }
    }

    /// <summary>
    /// The decoder takes its reader by ref, and a local could not be returned that way, so the
    /// reader is kept in a static field. The next call on the same thread overwrites it, so the ref
    /// must be used up at once.
    /// </summary>
    private static ref BlobReader Reader(MetadataReader md, BlobHandle blob)
    {
        s_reader = md.GetBlobReader(blob);
        return ref s_reader;
    }

    [ThreadStatic]
    private static BlobReader s_reader;

    /// <summary>
    /// The bool results of this provider carry no information; adding the handle here is the whole
    /// effect of decoding.
    /// </summary>
    public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
    {
        Types.Add(handle);
        return true;
    }

    public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => true;

    public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
    {
        reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        return true;
    }

    public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;

    public bool GetSZArrayType(bool elementType) => true;

    public bool GetArrayType(bool elementType, ArrayShape shape) => true;

    public bool GetByReferenceType(bool elementType) => true;

    public bool GetPointerType(bool elementType) => true;

    public bool GetPinnedType(bool elementType) => true;

    /// <summary>
    /// Nothing to add: the decoder has already called back for the generic type and each argument
    /// before it gets here.
    /// </summary>
    public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;

    public bool GetGenericMethodParameter(object? genericContext, int index) => true;

    public bool GetGenericTypeParameter(object? genericContext, int index) => true;

    public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;

    public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
}
