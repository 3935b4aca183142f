/*
 * Builds and runs the server; a refused start prints its reason to standard error and exits with
 * 2.
 */
using Timberline.OpsServer;
using Timberline.OpsServer.Hosting;

// dotnet run --project src/Timberline.OpsServer [--Ops:Urls=http://127.0.0.1:5280] [--Ops:DataDir=DIR]
WebApplication app;
try
{
    app = OpsServerApp.Build(args);
}
catch (StartRefusedException refused)
{
    Console.Error.WriteLine("timberline-ops: " + refused.Message);
    return 2;
}

app.Run();
return 0;
