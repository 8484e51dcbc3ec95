/*
 * Flattens the resource tree of an executable held in memory into a list that tests can search.
 * Read walks the headers to the tree's root, then goes through its levels with two local functions
 * over the same bytes: Entries lists a directory, and Offset turns a loaded address into a file
 * position. Bytes that do not fit the format end in a failed assertion or an exception, not in a
 * partial list.
 */
using System.Buffers.Binary;

namespace Downdraft.Tests.Release;

/// <summary>
/// The resources of a 64-bit Windows executable, read as the system's loader finds them: the
/// resource entry of the optional header's data directory, then the three-level tree (type, name,
/// language) down to each resource's bytes.
/// </summary>
internal static class PeResources
{
    public const int Icon = 3;
    public const int GroupIcon = 14;
    public const int Version = 16;

    /// <summary>Every resource as (type, id, bytes); named entries are skipped, the game's are all numbered.</summary>
    public static List<(int Type, int Id, byte[] Data)> Read(byte[] pe)
    {
        var header = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), pe[header..(header + 4)]);
        var sections = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 6));
        var optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 20));
        // The signature takes 4 bytes and the file header 20, so the optional header starts 24
        // bytes in.
        var optional = header + 24;
        // 0x20B marks the 64-bit layout. The 112 below holds only for it, as the 32-bit header is
        // shorter.
        Assert.Equal(0x20B, BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(optional)));
        // Directory entries are 8 bytes each and resources are the third, hence 2 * 8 = 16.
        var resourceRva = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(optional + 112 + 16));
        var table = optional + optionalSize;
        int Offset(int rva)
        {
            for (var i = 0; i < sections; i++)
            {
                var s = pe.AsSpan(table + (40 * i), 40);
                var va = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
                // A section's size in memory and in the file can differ, so the larger one bounds
                // the search. With a section at 0x5000 stored at 0x3000, address 0x5010 gives
                // position 0x3010.
                var size = Math.Max(BinaryPrimitives.ReadInt32LittleEndian(s[8..]), BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
                if (rva >= va && rva < va + size)
                {
                    return rva - va + BinaryPrimitives.ReadInt32LittleEndian(s[20..]);
                }
            }

            throw new InvalidDataException($"RVA 0x{rva:X} is in no section");
        }

        var root = Offset(resourceRva);
        IEnumerable<(int Id, int Offset, bool Folder)> Entries(int directory)
        {
            var named = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(directory + 12));
            var numbered = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(directory + 14));
            // Named entries come first in a directory, so starting at their count skips them.
            for (var i = named; i < named + numbered; i++)
            {
                var at = directory + 16 + (8 * i);
                var target = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(at + 4));
                // The high bit tells a subdirectory from a leaf. The other bits are an offset from
                // the tree's root, not from the current directory.
                yield return (BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(at)), root + (int)(target & 0x7FFFFFFF), (target & 0x80000000) != 0);
            }
        }

        var found = new List<(int, int, byte[])>();
        foreach (var type in Entries(root).Where(e => e.Folder))
        {
            foreach (var name in Entries(type.Offset).Where(e => e.Folder))
            {
                foreach (var language in Entries(name.Offset).Where(e => !e.Folder))
                {
                    // A leaf holds an address in the loaded image, not an offset from the root, so
                    // it goes through Offset.
                    var rva = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(language.Offset));
                    var size = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(language.Offset + 4));
                    found.Add((type.Id, name.Id, pe.AsSpan(Offset(rva), size).ToArray()));
                }
            }
        }

        return found;
    }
}
