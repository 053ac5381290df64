using Versefold.Bench.Render;

// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/render [-- --frames N] [--shot FILE.png]
return FrameRateBench.Run(args);
