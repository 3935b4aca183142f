using Timberline.OpsServer;

// dotnet run --project src/Timberline.OpsServer [--Ops:Urls=http://127.0.0.1:5280] [--Ops:DataDir=DIR]
WebApplication app = OpsServerApp.Build(args);
app.Run();
