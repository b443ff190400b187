# The post preview from the home room, as the board's write screen hands it a text: a stamp on the avatar's face
# in the user's room, then the post with its picture; the preview closes once it is sent.
#! after first-start.story
#! window 450x800
#! args --demo-post-preview
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-log post preview demo: preview open
wait-screen Post Preview
wait-still
tap-name Emoji3
wait-still
tap-name EmojiMode
# The hint says what the desktop's wheel does.
wait-text Drag it; Ctrl+wheel sizes, Ctrl+Shift+wheel turns
wait-still
tap-name EmojiOk
wait-still
shot post-preview.png
tap-name PostPost
wait-log post/write
wait-log post preview: posted
wait-still
quit
