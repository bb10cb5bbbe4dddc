// Cloud-save, remote-settings and analytics service. Only a health probe for now; the endpoints come later.
var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
app.Run();
