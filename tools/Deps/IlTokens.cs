/*
 * Walks a method body's IL instruction by instruction and returns the tokens found in operands,
 * which HandleCollector.Entity then resolves. Operand sizes come from a table built from the
 * runtime's own opcode list. Each operand must be skipped by its exact size, or its bytes would be
 * read as opcodes.
 */
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Deps;

/// <summary>The metadata tokens a method body names (fields, methods, types, standalone signatures).</summary>
internal static class IlTokens
{
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    public static IEnumerable<EntityHandle> Read(BlobReader il)
    {
        var found = new List<EntityHandle>();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            if (code == 0xFE)
            {
                // Two-byte opcodes start with 0xFE and are keyed as a negative short, as in
                // OpCode.Value: FE 01 (ceq) becomes -511.
                code = unchecked((short)(0xFE00 | il.ReadByte()));
            }
            switch (Operands[code])
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineSig:
                    found.Add(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    int n = il.ReadInt32();
                    // The count is followed by that many four-byte targets, so three targets skip
                    // 12 bytes.
                    il.Offset += 4 * n;
                    break;
                default:
                    // The remaining operands take four bytes, among them long branches and string
                    // tokens, which name no entity.
                    il.Offset += 4;
                    break;
            }
        }
        return found;
    }
}
