# A shared outfit link given at start-up waits while the app signs in, and opens the outfit's pop-up once the
# world shows; its open button leads to the outfit screen.
#! args --demo-overlays world --link snap/3
timeout 60
wait-log dynamic link: snap/3
wait-scene 05 World
wait-text See this outfit
wait 1.5
shot deeplink.png
tap-text See this outfit
wait-text Codi View
wait 0.5
quit
