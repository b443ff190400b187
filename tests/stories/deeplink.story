# The same device again, opened from a shared outfit link: the link waits through sign-in and loading, and the
# outfit's pop-up opens once the world shows; its open button leads to the outfit screen.
#! after first-start.story
#! args --link snap/3
timeout 90
wait-log dynamic link: snap/3
wait-scene 05 World
wait-text See this outfit
wait-screen MyRoom View
wait-still
shot deeplink.png
tap-text See this outfit
wait-log Codi View: 3 shown
wait-screen Codi View
wait-still
quit
