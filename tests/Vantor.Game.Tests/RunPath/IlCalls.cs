/*
 * Decodes IL bytes instruction by instruction and turns each call-like one into a CallSite of
 * plain strings. Read walks the method bodies, passes the token of a call to Describe, which names
 * the callee through SignatureNames, and has SkipOperand step over the operand of anything else.
 * The bytes carry no markers between instructions, so one wrong operand length would make the rest
 * of that method decode as nonsense. RunPathTests judges the resulting list, and
 * RuntimeMultiplyAdds builds its call graph from it.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Vantor.Game.Tests.RunPath;

/// <summary>Reads every call, constructor call and method pointer out of the IL of an assembly's methods.</summary>
internal static class IlCalls
{
    public static List<CallSite> Read(string assemblyPath)
    {
        // Disposing the PEReader also closes the file stream. The metadata and IL readers depend
        // on it, so the names are decoded into strings before the method returns.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var reader = pe.GetMetadataReader();
        var names = new SignatureNames(reader);
        var calls = new List<CallSite>();
        foreach (var handle in reader.MethodDefinitions)
        {
            var method = reader.GetMethodDefinition(handle);
            // An address of zero means the method has no IL body, as with abstract and extern
            // methods.
            if (method.RelativeVirtualAddress == 0)
            {
                continue;
            }
            string callerType = names.NameOf(method.GetDeclaringType());
            string callerMethod = reader.GetString(method.Name);
            var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
            while (il.RemainingBytes > 0)
            {
                int first = il.ReadByte();
                // 0xFE introduces a two-byte opcode: 0xFE then 0x06 becomes 0xFE06, which is
                // Ldftn. Other first bytes are the opcode on their own.
                var op = first == 0xFE ? (ILOpCode)(0xFE00 | il.ReadByte()) : (ILOpCode)first;
                // Ldftn and Ldvirtftn load a method's address, usually to make a delegate, so a
                // method that is only passed along is recorded too. All five opcodes carry a
                // four-byte token, which ReadInt32 consumes, so they need no SkipOperand.
                if (op is ILOpCode.Call or ILOpCode.Callvirt or ILOpCode.Newobj or ILOpCode.Ldftn or ILOpCode.Ldvirtftn)
                {
                    var callee = Describe(reader, names, SignatureNames.Token(il.ReadInt32()));
                    if (callee is var (type, name, parameters, arguments))
                    {
                        calls.Add(new CallSite(callerType, callerMethod, type, name, parameters, arguments));
                    }
                }
                else
                {
                    // BlobReader is a struct, so it goes by reference; a copy would advance and
                    // leave this loop at the operand.
                    SkipOperand(ref il, op);
                }
            }
        }
        return calls;
    }

    /// <summary>
    /// Resolves a token to its callee's names, or null when it is not a method.
    /// </summary>
    private static (string Type, string Name, IReadOnlyList<string> Parameters, IReadOnlyList<string> Arguments)? Describe(MetadataReader reader, SignatureNames names, EntityHandle handle)
    {
        switch (handle.Kind)
        {
            case HandleKind.MethodDefinition:
            {
                var method = reader.GetMethodDefinition((MethodDefinitionHandle)handle);
                var signature = method.DecodeSignature(names, null);
                return (names.NameOf(method.GetDeclaringType()), reader.GetString(method.Name), signature.ParameterTypes, []);
            }
            case HandleKind.MemberReference:
            {
                var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                // Member references cover fields as well as methods, and a field's signature
                // cannot be decoded as a method's.
                if (member.GetKind() != MemberReferenceKind.Method)
                {
                    return null;
                }
                var signature = member.DecodeMethodSignature(names, null);
                // The parent is a method definition when a vararg method of this same assembly is
                // called; the owner is then that method's declaring type.
                string owner = member.Parent.Kind == HandleKind.MethodDefinition
                    ? names.NameOf(reader.GetMethodDefinition((MethodDefinitionHandle)member.Parent).GetDeclaringType())
                    : names.NameOf(member.Parent);
                return (owner, reader.GetString(member.Name), signature.ParameterTypes, []);
            }
            case HandleKind.MethodSpecification:
            {
                var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                // A generic call wraps the token of the open method, so that is described first
                // and the type arguments are added. Vector.Sum on a Vector<float> gives the name
                // "Sum", the parameter "System.Numerics.Vector`1" and the argument
                // "System.Single".
                var generic = Describe(reader, names, instantiation.Method);
                return generic is var (type, name, parameters, _) ? (type, name, parameters, instantiation.DecodeSignature(names, null)) : null;
            }
            default:
                return null;
        }
    }

    /// <summary>
    /// Moves past the operand by its encoded size. Opcodes not listed, such as Add or Ret, have no
    /// operand and leave the position alone.
    /// </summary>
    private static void SkipOperand(ref BlobReader il, ILOpCode op)
    {
        switch (op)
        {
            case ILOpCode.Switch:
                // A switch holds a count and then one four-byte offset per target, so three
                // targets take 4 + 12 = 16 bytes.
                int targets = il.ReadInt32();
                il.Offset += 4 * targets;
                return;
            case ILOpCode.Ldarg_s or ILOpCode.Ldarga_s or ILOpCode.Starg_s or ILOpCode.Ldloc_s or ILOpCode.Ldloca_s or ILOpCode.Stloc_s
                or ILOpCode.Ldc_i4_s or ILOpCode.Br_s or ILOpCode.Brfalse_s or ILOpCode.Brtrue_s or ILOpCode.Beq_s or ILOpCode.Bge_s
                or ILOpCode.Bgt_s or ILOpCode.Ble_s or ILOpCode.Blt_s or ILOpCode.Bne_un_s or ILOpCode.Bge_un_s or ILOpCode.Bgt_un_s
                or ILOpCode.Ble_un_s or ILOpCode.Blt_un_s or ILOpCode.Leave_s or ILOpCode.Unaligned:
                il.Offset += 1;
                return;
            case ILOpCode.Ldarg or ILOpCode.Ldarga or ILOpCode.Starg or ILOpCode.Ldloc or ILOpCode.Ldloca or ILOpCode.Stloc:
                il.Offset += 2;
                return;
            case ILOpCode.Ldc_i8 or ILOpCode.Ldc_r8:
                il.Offset += 8;
                return;
            // Four-byte operands: 32-bit constants, long branch offsets and metadata tokens.
            case ILOpCode.Ldc_i4 or ILOpCode.Ldc_r4 or ILOpCode.Br or ILOpCode.Brfalse or ILOpCode.Brtrue or ILOpCode.Beq or ILOpCode.Bge
                or ILOpCode.Bgt or ILOpCode.Ble or ILOpCode.Blt or ILOpCode.Bne_un or ILOpCode.Bge_un or ILOpCode.Bgt_un or ILOpCode.Ble_un
                or ILOpCode.Blt_un or ILOpCode.Leave or ILOpCode.Jmp or ILOpCode.Calli or ILOpCode.Ldstr or ILOpCode.Ldfld or ILOpCode.Ldflda
                or ILOpCode.Stfld or ILOpCode.Ldsfld or ILOpCode.Ldsflda or ILOpCode.Stsfld or ILOpCode.Ldtoken or ILOpCode.Box or ILOpCode.Unbox
                or ILOpCode.Unbox_any or ILOpCode.Castclass or ILOpCode.Isinst or ILOpCode.Newarr or ILOpCode.Ldelema or ILOpCode.Ldelem
                or ILOpCode.Stelem or ILOpCode.Ldobj or ILOpCode.Stobj or ILOpCode.Cpobj or ILOpCode.Initobj or ILOpCode.Mkrefany
                or ILOpCode.Refanyval or ILOpCode.Sizeof or ILOpCode.Constrained:
                il.Offset += 4;
                return;
        }
    }
}
