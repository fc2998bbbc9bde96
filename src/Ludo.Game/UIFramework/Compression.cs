using System.Formats.Nrbf;
using System.IO.Compression;
using System.Text;

namespace ZorvikUiFramework;

/// <summary>
/// Encodes member property values: one root object (a 32-bit integer, a boolean or a string) in the MS-NRBF binary
/// format, GZIP-compressed at the best level. Reading accepts exactly those three roots and nothing else, so a peer's
/// bytes can never name a type to instantiate.
/// </summary>
public static class Compression
{
    /// <summary>Largest decompressed payload accepted; an encoded value is a few hundred bytes at most.</summary>
    public const int MAX_PAYLOAD_BYTES = 64 * 1024;

    private const int COPY_BUFFER_BYTES = 4096;
    private const int ROOT_OBJECT_ID = 1;

    private const byte RECORD_SERIALIZED_STREAM_HEADER = 0;
    private const byte RECORD_SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES = 4;
    private const byte RECORD_BINARY_OBJECT_STRING = 6;
    private const byte RECORD_MESSAGE_END = 11;
    private const byte BINARY_TYPE_PRIMITIVE = 0;
    private const byte PRIMITIVE_BOOLEAN = 1;
    private const byte PRIMITIVE_INT32 = 8;

    /// <summary>Serializes <paramref name="obj"/> (int, bool or string) and compresses it.</summary>
    public static byte[] Zip(object obj) => Gzip(Serialize(obj));

    /// <summary>The string overload: the same encoding as <see cref="Zip(object)"/> with a string root.</summary>
    public static byte[] Zip(string str) => Zip((object)str);

    /// <summary>Decompresses and reads the root object, cast to <typeparamref name="T"/> (an invalid cast when it is another type).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a GZIP stream of an MS-NRBF int, bool or string.</exception>
    public static T Unzip<T>(byte[] bytes) => (T)Deserialize(Gunzip(bytes));

    /// <summary>The string overload of <see cref="Unzip{T}"/>.</summary>
    public static string Unzip(byte[] bytes) => Unzip<string>(bytes);

    /// <summary>The MS-NRBF stream of one root object, laid out as the .NET binary formatter writes it.</summary>
    internal static byte[] Serialize(object obj)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // Header: root id 1, header id -1, format version 1.0.
            writer.Write(RECORD_SERIALIZED_STREAM_HEADER);
            writer.Write(ROOT_OBJECT_ID);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);
            switch (obj)
            {
                case string text:
                    writer.Write(RECORD_BINARY_OBJECT_STRING);
                    writer.Write(ROOT_OBJECT_ID);
                    writer.Write(text); // length-prefixed (7-bit encoded) UTF-8, as the format requires
                    break;
                case int number:
                    WriteBoxedPrimitive(writer, "System.Int32", PRIMITIVE_INT32);
                    writer.Write(number);
                    break;
                case bool flag:
                    WriteBoxedPrimitive(writer, "System.Boolean", PRIMITIVE_BOOLEAN);
                    writer.Write(flag);
                    break;
                default:
                    throw new ArgumentException($"Only int, bool and string values are encoded, not {obj?.GetType().Name ?? "null"}.", nameof(obj));
            }
            writer.Write(RECORD_MESSAGE_END);
        }
        return stream.ToArray();
    }

    // A boxed primitive is a system class with the single member "m_value".
    private static void WriteBoxedPrimitive(BinaryWriter writer, string typeName, byte primitiveType)
    {
        writer.Write(RECORD_SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES);
        writer.Write(ROOT_OBJECT_ID);
        writer.Write(typeName);
        writer.Write(1);
        writer.Write("m_value");
        writer.Write(BINARY_TYPE_PRIMITIVE);
        writer.Write(primitiveType);
    }

    internal static object Deserialize(byte[] nrbf)
    {
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(nrbf, writable: false);
            root = NrbfDecoder.Decode(stream, new PayloadOptions { UndoTruncatedTypeNames = false }, leaveOpen: true);
            if (stream.Position != stream.Length) throw new InvalidDataException("Bytes follow the end of the encoded value.");
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("Not an encoded value: " + e.Message, e);
        }
        return root switch
        {
            PrimitiveTypeRecord<int> number => number.Value,
            PrimitiveTypeRecord<bool> flag => flag.Value,
            PrimitiveTypeRecord<string> text => text.Value,
            _ => throw new InvalidDataException($"An encoded value is an int, a bool or a string, not a {root.RecordType} record."),
        };
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var input = new MemoryStream(data, writable: false))
        {
            input.CopyTo(gzip, COPY_BUFFER_BYTES);
        }
        return output.ToArray();
    }

    private static byte[] Gunzip(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var output = new MemoryStream();
        try
        {
            using var gzip = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
            var buffer = new byte[COPY_BUFFER_BYTES];
            int read;
            while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > MAX_PAYLOAD_BYTES)
                    throw new InvalidDataException($"Encoded value larger than {MAX_PAYLOAD_BYTES} bytes.");
                output.Write(buffer, 0, read);
            }
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("Not a GZIP stream: " + e.Message, e);
        }
        return output.ToArray();
    }
}
