using System.Net.Http;
using System.Net.Http.Headers;

namespace Qmx.Engine.Web;

/// <summary>
/// The fields of an HTML form, in the order they were added. A form of text fields only is
/// sent URL-encoded; one that holds a file is sent as multipart form data.
/// </summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];
    private readonly List<FormFile> _files = [];

    /// <summary>A file part of a multipart form.</summary>
    public sealed record FormFile(string FieldName, byte[] Data, string FileName, string ContentType);

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;
    public IReadOnlyList<FormFile> Files => _files;
    public bool IsEmpty => _fields.Count == 0 && _files.Count == 0;
    public bool IsMultipart => _files.Count > 0;

    /// <summary>Adds a text field; the same name may appear more than once.</summary>
    public WebForm AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>Adds a file field; the form is then sent as multipart form data.</summary>
    public WebForm AddBinaryData(string fieldName, byte[] data, string fileName, string contentType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _files.Add(new(fieldName, data, fileName, contentType));
        return this;
    }

    internal HttpContent ToContent()
    {
        if (!IsMultipart)
            return new FormUrlEncodedContent(_fields);

        var multipart = new MultipartFormDataContent();
        foreach (var (name, value) in _fields)
            multipart.Add(new StringContent(value), name);
        foreach (var file in _files)
        {
            var part = new ByteArrayContent(file.Data);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(file.ContentType);
            multipart.Add(part, file.FieldName, file.FileName);
        }
        return multipart;
    }
}
