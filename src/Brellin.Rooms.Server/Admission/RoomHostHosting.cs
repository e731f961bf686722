using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Brellin.Rooms.Server;

/// <summary>Puts a room host's connection admission and short HTTP deadlines into a Kestrel application.</summary>
public static class RoomHostHosting
{
    public static void UseRoomAdmission(this WebApplicationBuilder builder, RoomHost host)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(host);
        var options = host.Options;
        builder.Services.AddSingleton<IConnectionListenerFactory>(new AdmissionListenerFactory(host.Admission, options.Log));
        builder.WebHost.ConfigureKestrel(k =>
        {
            // A connection that never finishes its upgrade (or idles between plain requests) is cut soon.
            k.Limits.RequestHeadersTimeout = options.HandshakeTimeout;
            k.Limits.KeepAliveTimeout = options.IdleHttpTimeout;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestBodySize = 64 * 1024;
        });
    }
}
